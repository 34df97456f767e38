using Juyi.Platform;

/// <summary>
/// The player's settings beyond the two volumes, kept in the stored settings: full screen, the speed a battle
/// starts at, the size of the whole interface and the colour-blind-friendly side colours. One place reads and
/// writes each, and applies it to what is running.
/// </summary>
public static class 游戏设置
{
    public const string 全屏键 = "全屏";
    /// <summary>0: a battle starts at the speed last chosen; 1 to 4: always at that speed setting.</summary>
    public const string 开战倍速键 = "开战倍速";

    private static Settings 设置 => Engine.Current.Settings;

    public static bool 全屏 => 设置.GetInt(全屏键, 0) == 1;

    public static void 切换全屏() => 设置全屏(!全屏);

    /// <summary>Stored always; the window follows when there is one.</summary>
    public static void 设置全屏(bool 开)
    {
        设置.SetInt(全屏键, 开 ? 1 : 0);
        var 窗口 = Engine.Current.GetService<IWindowControl>();
        if (窗口 != null) 窗口.FullScreen = 开;
    }

    /// <summary>At the start: the window as the player left it.</summary>
    public static void 应用()
    {
        if (全屏) 设置全屏(true);
    }

    public static int 开战倍速
    {
        get => System.Math.Clamp(设置.GetInt(开战倍速键, 0), 0, 4);
        set => 设置.SetInt(开战倍速键, System.Math.Clamp(value, 0, 4));
    }
}
