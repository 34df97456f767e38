using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>
/// The player's settings beyond the two volumes, kept in the stored settings: full screen, the speed a battle
/// starts at and the size of the whole interface (the colour-blind-friendly colours are <see cref="配色.色弱配色"/>).
/// One place reads and writes each, and applies it to what is running.
/// </summary>
public static class 游戏设置
{
    public const string 全屏键 = "全屏";
    /// <summary>0: a battle starts at the speed last chosen; 1 to 4: always at that speed setting.</summary>
    public const string 开战倍速键 = "开战倍速";

    /// <summary>The interface's size in percent, 90 to 150 in steps of 10.</summary>
    public const string 界面缩放键 = "界面缩放";
    public const int 最小缩放 = 90, 最大缩放 = 150;

    private static Settings 设置 => Engine.Current.Settings;

    public static bool 全屏 => 设置.GetInt(全屏键, 0) == 1;

    public static void 切换全屏() => 设置全屏(!全屏);

    /// <summary>Stored always; the window follows when there is one.</summary>
    public static void 设置全屏(bool 开)
    {
        设置.SetInt(全屏键, 开 ? 1 : 0);
        var 窗口 = Engine.Current.GetService<IWindowControl>();
        if (窗口 != null) 窗口.FullScreen = 开;
        UI.单例.获取面板<设置面板>(设置面板.路径)?.刷新();
    }

    /// <summary>At the start: the window and the interface as the player left them.</summary>
    public static void 应用()
    {
        if (全屏) 设置全屏(true);
        应用界面缩放();
    }

    public static int 界面缩放
    {
        get => 取整缩放(设置.GetInt(界面缩放键, 100));
        set
        {
            设置.SetInt(界面缩放键, 取整缩放(value));
            应用界面缩放();
        }
    }

    /// <summary>A size in percent as it is stored: to the nearest step of 10, within the range.</summary>
    public static int 取整缩放(int v) => System.Math.Clamp((v + 5) / 10 * 10, 最小缩放, 最大缩放);

    /// <summary>
    /// The size of the whole interface within the same window: the canvas (and the login screen over it) is drawn
    /// that many times larger and laid out in the smaller space that leaves, so every text, button and gap grows
    /// together and the screens reflow into it; the long ones scroll. Pointers and hits follow the drawn size.
    /// </summary>
    public static void 应用界面缩放()
    {
        float 倍数 = 界面缩放 / 100f;
        Engine.Current.InterfaceScale = 倍数;
        UI.单例.缩放(倍数);
        var 登录 = Engine.Current.Scene.Find(login.对象名);
        if (登录 != null) UI.缩放根(登录.Node, 倍数);
    }

    public static int 开战倍速
    {
        get => System.Math.Clamp(设置.GetInt(开战倍速键, 0), 0, 4);
        set => 设置.SetInt(开战倍速键, System.Math.Clamp(value, 0, 4));
    }
}
