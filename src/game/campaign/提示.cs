using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Campaign;

/// <summary>
/// Messages of the campaign for the player, sent through the event centre as <see cref="日志消息"/> under
/// <see cref="日志.事件名"/>; the log popup listens while it is up. Unheard when it is not (outside a campaign, tests),
/// except for warnings (<see cref="警告"/>), which go under <see cref="日志.警告事件名"/> and wait for the home screen
/// when no popup told them.
/// </summary>
public static class 提示
{
    /// <summary>v: 0 green for gains and news, 1 orange for losses and warnings.</summary>
    public static void 更新日志(string str, int v) => 事件.单例.触发事件(日志.事件名, new 日志消息(str, v));

    // Warnings that came while no popup was shown, for the home screen; kept per engine so a run never sees
    // another run's.
    private static readonly List<string> _待告知 = new();
    private static Engine _引擎;

    /// <summary>
    /// A warning the player must see (progress or settings that could not be kept): in the log popup during a
    /// campaign, otherwise kept for the home screen, which shows it as soon as it is up. The log (and the
    /// console) get it too, so a run without a window says it as well.
    /// </summary>
    public static void 警告(string str) => 警告(str, Engine.Current);

    /// <summary>A warning of the given engine's run, from any thread: off the main thread it is logged at once and
    /// shown at the next frame.</summary>
    public static void 警告(string str, Engine 引擎)
    {
        引擎?.Log.Warn("told the player: " + str.Replace('\n', ' '));
        if (引擎 != null && !引擎.MainThread.OnMainThread) 引擎.MainThread.Post(_ => 显示(str), null);
        else 显示(str);
    }

    private static void 显示(string str)
    {
        var 消息 = new 警告消息(str);
        事件.单例.触发事件(日志.警告事件名, 消息);
        if (!消息.已告知) 本引擎的().Add(str);
    }

    /// <summary>The warnings still waiting for the home screen, as one text, and forgets them; null when none.</summary>
    public static string 取出待告知()
    {
        var 列表 = 本引擎的();
        if (列表.Count == 0) return null;
        var 文字 = string.Join("\n", 列表);
        列表.Clear();
        return 文字;
    }

    private static List<string> 本引擎的()
    {
        if (_引擎 != Engine.Current)
        {
            _引擎 = Engine.Current;
            _待告知.Clear();
        }
        return _待告知;
    }
}
