using Juyi.Platform;
using Juyi.Battle.Model;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// A win estimate before a fight: the fight fought <see cref="场数"/> times on the battle model on worker threads,
/// each time against its own draw of the enemy army (as the option would build it) and with its own seed, against
/// the line-up as it stands. It never holds up the main thread: the caller reads <see cref="胜率"/> when it likes
/// (none until all fights are done), and <see cref="取消"/> stops the fights that have not begun.
/// </summary>
public sealed class 胜算估计
{
    public const int 场数 = 50;
    /// <summary>A fight still going after ten game minutes counts as not won.</summary>
    public const int 最多步数 = 60 * 600;
    /// <summary>Below this the option asks before the fight: a fight more likely lost than won ("多半要输"), which
    /// costs the whole line-up.</summary>
    public const int 低胜算 = 50;

    private readonly CancellationTokenSource _停 = new();
    private readonly Task<int> _任务;

    // Estimates still fighting. Their enemy builders read the tables through the singletons, so a reset (between
    // tests, between balance campaigns) stops them first: a worker must never build a fresh singleton after it.
    private static readonly HashSet<胜算估计> _在算 = new();

    static 胜算估计() => 单例重置.重置前 += 全部停下;

    /// <summary>Cancels every estimate still fighting and waits until each has stopped.</summary>
    public static void 全部停下()
    {
        胜算估计[] 全部;
        lock (_在算) 全部 = _在算.ToArray();
        foreach (var 估 in 全部)
        {
            估._停.Cancel();
            try { 估._任务.Wait(); } catch (AggregateException) { }
        }
    }

    /// <param name="敌军">Builds one enemy army from the generator given; runs on a worker thread, so it may only
    /// read the tables.</param>
    /// <param name="我方">The line-up's 50 cells; the array is copied now, the records are only read.</param>
    public 胜算估计(Func<Rng, 小兵[]> 敌军, 小兵[] 我方, int 天赋, int 马匹, ulong 种子)
    {
        var 我 = (小兵[])我方.Clone();
        var 停 = _停.Token;
        lock (_在算) _在算.Add(this);
        _任务 = Task.Run(() => 估计(敌军, 我, 天赋, 马匹, 种子, 停), 停);
        _任务.ContinueWith(_ => { lock (_在算) _在算.Remove(this); }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>The share of fights won in percent, once every fight is done; none before, or when cancelled.</summary>
    public int? 胜率 => _任务.IsCompletedSuccessfully ? _任务.Result : null;

    /// <summary>The estimate as its label shows it.</summary>
    public string 文字 => 胜率 is { } p ? string.Format("胜算约{0}%", p) : "胜算估算中";

    public bool 已取消 => _停.IsCancellationRequested;

    /// <summary>Its fights are over: done, cancelled or failed.</summary>
    public bool 已停 => _任务.IsCompleted;

    public void 取消() => _停.Cancel();

    /// <summary>Waits for the result (tests and tools; the game never waits).</summary>
    public int 等待() => _任务.GetAwaiter().GetResult();

    /// <summary>A seed that depends only on the text (the option's name): the same option shows the same figure.</summary>
    public static ulong 种子(string 文字)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in 文字) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    /// <summary>
    /// Before a fight, the one place every screen that starts one asks: when no line-up slot is filled (soldiers
    /// waiting in the reserve do not fight, so the fight is lost for sure), when the estimate is ready and low, or
    /// when the option has its own warning (a raid's cost). The fight starts once agreed, or at once with nothing to
    /// ask. An estimate still running asks nothing.
    /// </summary>
    /// <param name="空阵问">The whole question for an empty line-up, where the option words it its own way.</param>
    /// <param name="低胜算问">The whole question for a low estimate ({0} the figure), where the fight is only a risk
    /// of the option (a trading run meets robbers three times in ten).</param>
    public static void 先问(胜算估计 估计, string 另问, Action 出战, string 空阵问 = null, string 低胜算问 = null)
    {
        var 问 = new List<string>();
        if (!string.IsNullOrEmpty(另问)) 问.Add(另问);
        if (阵上无兵())
        {
            问.Add(空阵问 ?? "阵上一个兵也没有，这一仗必败无疑。确定出兵吗？");
            确认框.询问(string.Join("\n", 问), 出战);
            return;
        }
        if (估计?.胜率 is { } p && p < 低胜算)
        {
            if (低胜算问 != null)
            {
                问.Add(string.Format(低胜算问, p));
                确认框.询问(string.Join("\n", 问), 出战);
                return;
            }
            问.Insert(0, string.Format("这一仗胜算只有约{0}%，多半要输，输了阵上的兵全部阵亡。", p));
        }
        if (问.Count == 0)
        {
            出战();
            return;
        }
        确认框.询问(string.Join("\n", 问) + "确定出兵吗？", 出战);
    }

    /// <summary>No slot of the current campaign's line-up is filled.</summary>
    public static bool 阵上无兵() => 资源.单例.玩家?.队伍 is { } 队伍 && Array.TrueForAll(队伍, xb => xb == null);

    /// <summary>The fights themselves; the same arguments give the same figure on any machine and thread count.</summary>
    public static int 估计(Func<Rng, 小兵[]> 敌军, 小兵[] 我方, int 天赋, int 马匹, ulong 种子, CancellationToken 停 = default)
    {
        bool 有人 = false;
        foreach (var xb in 我方) 有人 |= xb != null;
        if (!有人) return 0;
        int 胜 = 0;
        var 选项 = new ParallelOptions { CancellationToken = 停, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, 场数, 选项, k =>
        {
            var 随机 = new Rng(种子 * 0x9E3779B97F4A7C15UL + (ulong)k);
            var 局 = new 战局(敌军(随机), 我方, 天赋, 马匹, 随机.NextUInt64());
            局.打完(最多步数);
            if (局.已结束 && 局.结局 == 0) Interlocked.Increment(ref 胜);
        });
        return (int)Math.Round(胜 * 100.0 / 场数);
    }
}

/// <summary>
/// The label of an option that shows its win estimate: it starts the estimate when set, writes the figure once the
/// fights are done, and cancels them when the option goes (its page closed or rebuilt).
/// </summary>
public sealed class 胜算标签 : Component
{
    public 胜算估计 估计 { get; private set; }
    /// <summary>Before the figure, when the fight is only a risk of the option ("遇伏" for a trading run's ambush).</summary>
    public string 前缀 { get; private set; } = "";
    private Label _字;

    public void 开始(胜算估计 估计, string 前缀 = "")
    {
        this.估计?.取消();
        this.估计 = 估计;
        this.前缀 = 前缀;
        _字 = GameObject.GetComponent<Label>();
        写();
    }

    protected override void Update()
    {
        if (估计 != null && _字 != null && _字.Text != 前缀 + 估计.文字) 写();
    }

    private void 写()
    {
        if (_字 == null || 估计 == null) return;
        _字.Text = 前缀 + 估计.文字;
        _字.Color = 估计.胜率 is { } p && p < 胜算估计.低胜算 ? 配色.颜色("警") : 配色.颜色("字米");
    }

    protected override void OnDisable() => 估计?.取消();

    protected override void OnDestroy() => 估计?.取消();
}
