/// <summary>Messages of the campaign to the log popup; skipped when the popup is not shown (outside a campaign, tests).</summary>
public static class 提示
{
    /// <summary>v: 0 green for gains and news, 1 orange for losses and warnings.</summary>
    public static void 更新日志(string str, int v)
    {
        UI.单例.获取面板<日志>(日志.路径)?.更新日志(str, v);
    }
}
