/// <summary>Entering a campaign, by either road from the slot screen, shows its standing panels.</summary>
public static class 战役
{
    /// <summary>The status bar, the message log and the back-to-home button; the main menu is the caller's.</summary>
    public static void 显示常驻面板()
    {
        UI.单例.显示面板<玩家属性>(游戏界面.玩家属性, UI层级.上层);
        UI.单例.显示面板<日志>(日志.路径, UI层级.弹层);
        UI.单例.显示面板<返回首页>(游戏界面.返回首页, UI层级.上层);
    }
}
