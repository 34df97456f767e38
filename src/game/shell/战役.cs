using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;


namespace Juyi.Shell;

/// <summary>Entering a campaign, by either road from the slot screen, shows its standing panels; leaving the
/// game while one is open stores it.</summary>
public static class 战役
{
    /// <summary>A campaign is open from its standing panels' showing until the title screen comes back.</summary>
    public static bool 进行中 => UI.单例.获取面板<返回首页>(游戏界面.返回首页) != null && 资源.单例.玩家 != null;

    /// <summary>
    /// The run is ending (quit, the window closed, a script's quit) with a campaign open: every slot is stored, as
    /// the way home stores them. A battle still being fought is undone first (as if never begun); a result page
    /// still open is settled as leaving it would settle it.
    /// </summary>
    public static void 关闭前存档()
    {
        if (!进行中) return;
        var 结果 = UI.单例.获取面板<战斗结果>(战斗结果.路径);
        if (结果 != null) 结果.结算队伍();
        else UI.单例.获取面板<战斗>(战斗.路径)?.撤销();
        存档.存储存档();
    }

    /// <summary>The status bar, the message log and the back-to-home button; the main menu is the caller's.</summary>
    public static void 显示常驻面板()
    {
        UI.单例.显示面板<玩家属性>(游戏界面.玩家属性, UI层级.上层);
        UI.单例.显示面板<日志>(日志.路径, UI层级.弹层);
        UI.单例.显示面板<返回首页>(游戏界面.返回首页, UI层级.上层);
    }
}
