/// <summary>
/// Messages of the campaign for the player, sent through the event centre as <see cref="日志消息"/> under
/// <see cref="事件名"/>; the log popup listens while it is up. Unheard when it is not (outside a campaign, tests).
/// </summary>
public static class 提示
{
    public const string 事件名 = "日志";

    /// <summary>v: 0 green for gains and news, 1 orange for losses and warnings.</summary>
    public static void 更新日志(string str, int v) => 事件.单例.触发事件(事件名, new 日志消息(str, v));
}

/// <summary>One message for the log: its text and its colour index (0 gains and news, 1 losses and warnings).</summary>
public readonly record struct 日志消息(string 文字, int 颜色);
