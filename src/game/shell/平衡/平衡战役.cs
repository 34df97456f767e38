using System;
using System.Collections.Generic;
using System.Linq;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// One campaign played month by month by a written-down policy, through the game's own panels and rules: the
/// lottery panel draws, the horse market sells, fights run on the battle panel's model, fought out at once, and
/// the result panel pays, takes prisoners and lets the month pass. Three players:
/// - careful (稳健): never lets a raid take its reputation below 0;
/// - raiding (劫掠): raids whenever its reputation is at least 0 and a raid looks winnable; below 0 it fights whatever
///   winnable fight brings the most reputation until it is back at 0, and the months that takes are recorded;
/// - lazy (懒): presses the team screen's one-key buttons (merge, then everyone onto the line-up), draws at the
///   highest open venue whatever it can pay for, buys no horse and does what the hall's standing goal suggests.
/// Each month the careful and the raiding player do the same upkeep (merge tens, best fifty on the line-up, horses for the riders, reserve
/// weaker than the line-up let go, up to ten draws where they buy the most strength a tael, above a two-month wage reserve),
/// then one action: the highest capture tier that looks winnable (unless money is short of three months' wages and
/// another winnable fight pays more), else the best-paying fight that looks winnable (raids by the rule above), else a trading run when there is anyone to guard it, else farm work. "Looks
/// winnable": the line-up's rough strength at least a margin over the target's, the margin growing after each
/// loss to that target and easing after each win. Adverts are never watched. Talent 1, faction 0.
/// </summary>
internal sealed class 平衡战役
{
    public const int 势力索引 = 0;
    public const int 天赋 = 天赋表.统御;
    public const int 卡住起算月 = 36;
    private const double 起始边际 = 1.5;

    public static readonly string[] 收入来源 =
        { "偷袭商人", "偷袭村庄", "攻占村庄", "攻占城池", "攻占城镇", "攻占首都", "遭遇战", "讨伐", "缉拿犯人", "跑商", "干农活", "出售俘虏" };

    public static readonly string[] 策略 = { "careful", "raid", "lazy" };

    /// <summary>The reward kinds the income goal compares: every capture one kind, every raid one, the jobs, the
    /// hunts, the prisoners, the skirmishes.</summary>
    public static string 收入种类(string 来源) => 来源 switch
    {
        "偷袭商人" or "偷袭村庄" => "raids",
        "攻占村庄" or "攻占城池" or "攻占城镇" or "攻占首都" => "captures",
        "跑商" or "干农活" or "缉拿犯人" => "jobs",
        "讨伐" => "hunts",
        "出售俘虏" => "prisoners",
        _ => "skirmishes",
    };

    /// <summary>What one run yields; months count from 1 (the first month that passes).</summary>
    public sealed class 记录
    {
        public string 策略 { get; set; }
        public int 种子 { get; set; }
        public Dictionary<string, long> 收入 { get; set; } = new();
        public int 首次战争 { get; set; } = -1;
        /// <summary>Village, city, town, capital.</summary>
        public int[] 首次攻占 { get; set; } = { -1, -1, -1, -1 };
        public int 卡住 { get; set; } = -1;
        public List<long> 年末钱 { get; set; } = new();
        public List<int> 年末人数 { get; set; } = new();
        public List<int> 年末等级和 { get; set; } = new();
        /// <summary>Months each fall below 0 took to climb back; -1 for one still below after 12 months at the end.</summary>
        public List<int> 回升 { get; set; } = new();
        public int 胜 { get; set; }
        public int 负 { get; set; }
        /// <summary>War actions (raids and captures) won and lost, by year.</summary>
        public List<int> 战胜 { get; set; } = new();
        public List<int> 战负 { get; set; } = new();
        public List<long> 年末工资 { get; set; } = new();
        /// <summary>The month the realm became the player's; -1 for never.</summary>
        public int 一统 { get; set; } = -1;
        /// <summary>The campaign ended with reputation below 0 and nobody in the team.</summary>
        public bool 死局 { get; set; }
    }

    private readonly Engine _引擎;
    private readonly bool _劫掠, _懒;
    private readonly 玩家 wj;
    private readonly 记录 _记录;
    private readonly Dictionary<string, double> _边际 = new();
    private readonly List<平衡军队.目标> _目标;
    private string _来源;
    private int _月;

    private 平衡战役(Engine 引擎, string 策略, int 种子, List<平衡军队.目标> 目标)
    {
        _引擎 = 引擎;
        _劫掠 = 策略 == "raid";
        _懒 = 策略 == "lazy";
        _目标 = 目标;
        _记录 = new 记录 { 策略 = 策略, 种子 = 种子 };
        引擎.Random.Seed(平衡军队.种子($"campaign|{_记录.策略}|{种子}"));
        wj = new 玩家 { 天赋 = 天赋, 势力索引 = 势力索引, 倍速 = 4 };
        var 表 = 资源.单例;
        表.存档数组 ??= new 玩家[6];
        表.存档数组[0] = wj;
        表.存档索引 = 0;
    }

    public static 记录 运行(Engine 引擎, string 策略, int 种子, int 年数)
    {
        var 战役 = new 平衡战役(引擎, 策略, 种子, 平衡军队.全部目标());
        Action<日志消息> 听 = 战役.记账;
        事件.单例.添加监听事件(日志.事件名, 听);
        try
        {
            战役.进行(年数 * 12);
        }
        finally
        {
            事件.单例.移除监听事件(日志.事件名, 听);
        }
        return 战役._记录;
    }

    private void 进行(int 月数)
    {
        int 跌破 = -1;
        for (_月 = 1; _月 <= 月数; _月++)
        {
            if (_记录.战胜.Count < (_月 + 11) / 12) { _记录.战胜.Add(0); _记录.战负.Add(0); }
            if (_懒)
            {
                一键整理();
                懒抽兵();
                懒行动();
            }
            else
            {
                整理队伍();
                抽兵();
                行动();
            }
            if (_记录.一统 < 0 && wj.天下一统) _记录.一统 = _月;
            if (wj.声望 < 0 && 跌破 < 0) 跌破 = _月;
            else if (wj.声望 >= 0 && 跌破 >= 0)
            {
                _记录.回升.Add(_月 - 跌破);
                跌破 = -1;
            }
            if (_月 % 12 == 0)
            {
                _记录.年末钱.Add(wj.钱);
                _记录.年末人数.Add(wj.队伍人数());
                _记录.年末等级和.Add(wj.队伍.Where(x => x != null).Sum(x => x.等级));
                _记录.年末工资.Add(wj.队伍工资());
            }
            if (_记录.卡住 < 0 && _月 >= 卡住起算月 && 卡住了()) _记录.卡住 = _月;
            // The realm taken, the campaign has reached its end: what a policy does after it measures nothing.
            if (_记录.一统 > 0) break;
        }
        if (跌破 >= 0 && Math.Min(_月, 月数) - 跌破 >= 12) _记录.回升.Add(-1);
        _记录.死局 = wj.声望 < 0 && wj.队伍人数() == 0;
    }

    /// <summary>Recruiting locked (reputation below 0) and nothing left on the line-up that can win a fight.</summary>
    private bool 卡住了() => wj.声望 < 0 && !_目标.Any(t => 可打(t) && 估计(t) >= 1.0);

    // ---- income, from the messages the game shows the player ----

    private void 记账(日志消息 消息)
    {
        string s = 消息.文字;
        if (s.StartsWith("搜刮村庄获得财富")) 入账("偷袭村庄", s, "搜刮村庄获得财富");
        else if (s.StartsWith("搜刮商队获得财富")) 入账("偷袭商人", s, "搜刮商队获得财富");
        else if (s.StartsWith("获得财富") && _来源 != null) 入账(_来源, s, "获得财富");
        else if (s == "跑商获得300两报酬") 加收入("跑商", 300);
        else if (s == "干农活获得50两报酬") 加收入("干农活", 50);
    }

    private void 入账(string 来源, string s, string 前缀)
    {
        var 数 = s.Substring(前缀.Length).TrimEnd('两');
        if (long.TryParse(数, out long n)) 加收入(来源, n);
    }

    private void 加收入(string 来源, long n) => _记录.收入[来源] = _记录.收入.GetValueOrDefault(来源) + n;

    // ---- upkeep ----

    private void 整理队伍()
    {
        var 表 = 资源.单例;
        // Ten of a kind into one of the next level, as the team screen's merge does.
        foreach (var 名称 in wj.后补队伍.Keys.ToList())
        {
            var 行 = 表.名称_小兵[名称];
            while (行.等级 <= 队伍.可合成等级 && wj.后补队伍.GetValueOrDefault(名称) >= 队伍.合成数量
                   && 表.势力_等级_小兵[行.势力].ContainsKey(行.等级 + 1))
            {
                var 目标 = 队伍.选择合成小兵(行);
                wj.后补队伍[名称] -= 队伍.合成数量;
                if (wj.后补队伍[名称] <= 0) wj.后补队伍.Remove(名称);
                wj.进后补(目标.名称);
            }
        }
        // The best fifty of line-up and reserve; those left out wait in the reserve.
        var 全部 = new List<(小兵 xb, bool 在阵)>();
        foreach (var xb in wj.队伍) if (xb != null) 全部.Add((xb, true));
        foreach (var (名称, 数) in wj.后补队伍)
            for (int k = 0; k < 数; k++) 全部.Add((表.名称_小兵[名称], false));
        var 入选 = 全部.OrderByDescending(x => x.xb.等级).ThenByDescending(x => (double)x.xb.血量上限 * x.xb.攻击)
            .Take(战斗.格数).ToList();
        foreach (var (xb, 在阵) in 全部)
            if (在阵 && !入选.Any(x => ReferenceEquals(x.xb, xb))) wj.进后补(xb.名称);
        var 上阵 = new List<小兵>();
        foreach (var (xb, 在阵) in 入选)
        {
            if (在阵) { 上阵.Add(xb); continue; }
            if (--wj.后补队伍[xb.名称] <= 0) wj.后补队伍.Remove(xb.名称);
            上阵.Add(方法.单例.深拷贝(xb));
        }
        wj.队伍 = 平衡军队.布阵(上阵);
        // A full line-up keeps in reserve only what may yet be merged; the rest only costs wages.
        if (上阵.Count == 战斗.格数)
        {
            int 最低 = 上阵.Min(x => x.等级);
            foreach (var 名称 in wj.后补队伍.Keys.ToList())
            {
                int 级 = 表.名称_小兵[名称].等级;
                // Mergeable ones wait for their ten; the rest can never take a line-up place and only cost wages.
                if (级 <= 最低 && (级 > 队伍.可合成等级 || wj.后补队伍[名称] < 5)) wj.后补队伍.Remove(名称);
            }
        }
        if (wj.钱 < 0) wj.后补队伍.Clear();
        备马();
    }

    private long 余钱 => wj.钱 - 2L * wj.队伍工资();

    private void 备马()
    {
        int 缺 = 平衡军队.所需马匹(wj.队伍) - wj.马匹;
        if (缺 <= 0 || 余钱 < 100) return;
        var 市 = 打开<买马>(买马.路径, null);
        while (缺 > 0)
        {
            string 键 = 缺 >= 100 && 余钱 >= 9000 ? "2" : 缺 >= 10 && 余钱 >= 950 ? "1" : 余钱 >= 100 ? "0" : null;
            if (键 == null || !市.按下(键)) break;
            缺 = 平衡军队.所需马匹(wj.队伍) - wj.马匹;
        }
        市.按下("返回");
        帧(2);
    }

    /// <summary>Draws a month at most: spare money goes on draws, not into the chest (with three, the captures'
    /// lump sums piled up unspent while the army waited).</summary>
    private const int 每月抽数 = 10;

    private void 抽兵()
    {
        if (wj.阵上全是顶级()) return;
        for (int 次 = 0; 次 < 每月抽数; 次++)
        {
            int 场所 = -1;
            bool 十连 = false;
            int 空位 = wj.队伍空位数量();
            double 最好 = 0;
            // The draw that buys the most strength a tael (a level is worth about three of the level below).
            for (int v = 0; v <= 5; v++)
            {
                if (wj.声望 < 招兵.解锁声望[v] || !有兵(v)) continue;
                var 池 = wj.招募概率[v];
                double 每抽 = 池.概率.Sum(p => 0.9 * p.Value * Math.Pow(3, p.Key)) + 0.09 * Math.Pow(3, 池.小保底) + 0.01 * Math.Pow(3, 池.大保底);
                if (余钱 >= 池.十连抽价格 && 空位 > 10 && 每抽 * 招兵2.十连数量 / 池.十连抽价格 > 最好)
                    (场所, 十连, 最好) = (v, true, 每抽 * 招兵2.十连数量 / 池.十连抽价格);
                else if (余钱 >= 池.单抽价格 && 空位 > 0 && 每抽 / 池.单抽价格 > 最好)
                    (场所, 十连, 最好) = (v, false, 每抽 / 池.单抽价格);
            }
            if (场所 < 0) return;
            var 抽 = 打开<招兵2>(招兵2.路径, p => p.初始化(场所));
            bool 成 = 抽.按下(十连 ? "连抽" : "单抽");
            收起揭晓();
            抽.按下("返回");
            帧(2);
            if (!成) return;
        }
    }

    /// <summary>Clicks the draw's reveal away as a player does (a click turns the rest of the cards, the next one
    /// closes it); left open, the next draw's cards would pile onto it.</summary>
    private void 收起揭晓()
    {
        帧(1);
        for (int i = 0; i < 2; i++) UI.单例.获取面板<抽奖结果>(抽奖结果.路径)?.按下("关闭");
        帧(1);
    }

    private bool 有兵(int 场所)
    {
        int 势力 = 场所 <= 1 ? 招兵2.无势力 : wj.势力索引;
        return 资源.单例.势力_等级_小兵.TryGetValue(势力, out var 按等级) && 按等级.Count > 0;
    }

    // ---- the month's action ----

    /// <summary>Whether the war screen would offer the target now (the holding is there).</summary>
    private bool 可打(平衡军队.目标 t)
    {
        if (t.类别 == "hunt") return true;
        if (t.甲 == wj.势力索引 || t.甲 == 玩家.无势力) return false;
        var r = wj.势力列表[t.甲];
        return t.类别 == "skirmish" || t.乙 switch
        {
            1 or 2 => r.村庄 > 0,
            3 => r.城池 > 0,
            4 => r.城镇 > 0,
            5 => r.首都 > 0,
            _ => true,
        };
    }

    /// <summary>The line-up's rough strength over the target's, divided by the margin learnt for that target.</summary>
    private double 估计(平衡军队.目标 t)
    {
        var 我 = wj.队伍.Where(x => x != null).Select(x => (x, 1.0)).ToList();
        if (我.Count == 0) return 0;
        var 敌 = 平衡军队.预期敌人(t);
        double 比 = 平衡军队.战力(我, 敌, true, wj.马匹) / Math.Max(1e-9, 平衡军队.战力(敌, 我, false, 0));
        return 比 / _边际.GetValueOrDefault(t.键, 起始边际);
    }

    private bool 会降到零下(平衡军队.目标 t) => wj.声望 - 战斗结果.偷袭声望(t.战斗原因) < 0;

    private void 行动()
    {
        var 可赢 = _目标.Where(t => 可打(t) && 估计(t) >= 1.0).ToList();
        bool 偷袭(平衡军队.目标 t) => t.类别 == "war" && t.乙 <= 1;
        // The raider, at 0 or above, raids; the safe player only when it stays at 0 or above.
        bool 可偷袭(平衡军队.目标 t) => _劫掠 ? wj.声望 >= 0 : !会降到零下(t);
        平衡军队.目标 选 = null;
        if (_劫掠 && wj.声望 >= 0)
            选 = 可赢.Where(t => 偷袭(t)).OrderByDescending(t => t.乙).ThenByDescending(估计).FirstOrDefault();
        // Below 0 every won fight is reputation (a trading run or farm work is none): the most of it.
        if (wj.声望 < 0)
            选 = 可赢.Where(t => !偷袭(t)).OrderByDescending(声望收益).FirstOrDefault();
        var 攻 = 可赢.Where(t => t.类别 == "war" && t.乙 >= 2).OrderByDescending(t => t.乙).ThenByDescending(估计).FirstOrDefault();
        var 赚 = 可赢.Where(t => !偷袭(t) || 可偷袭(t)).OrderByDescending(t => 平衡军队.预期收入(t, wj.天赋)).FirstOrDefault();
        // Short of three months' wages, the best-paying fight comes before a capture that pays less.
        if (选 == null && 攻 != null && 赚 != null && wj.钱 < 3 * wj.队伍工资()
            && 平衡军队.预期收入(赚, wj.天赋) > 平衡军队.预期收入(攻, wj.天赋)) 选 = 赚;
        选 ??= 攻 ?? 赚;
        if (选 != null && (wj.声望 < 0 || 平衡军队.预期收入(选, wj.天赋) > 300)) { 出战(选); return; }
        // A trading run pays 300 seven times in ten; the ambush (up to ten level-1 robbers) is a risk worth taking.
        if (wj.队伍.Any(x => x != null)) 差事("1", "跑商");
        else if (选 != null) 出战(选);
        else 差事("0", "干农活");
    }

    /// <summary>The reputation a win brings by the result's rule: enemy level sum squared over the line-up's, a fifth.</summary>
    private double 声望收益(平衡军队.目标 t)
    {
        double a = 平衡军队.预期敌人(t).Sum(x => x.数量 * x.xb.等级);
        double b = Math.Max(1, wj.队伍.Where(x => x != null).Sum(x => x.等级));
        return Math.Clamp(a * a / b / 5, 1, 99) + (t.类别 == "war" && t.乙 >= 2 ? 200 : 0);
    }

    private void 出战(平衡军队.目标 t)
    {
        if (t.类别 == "war") wj.进攻势力 = wj.势力列表[t.甲];
        _来源 = t.类别 switch
        {
            "war" => t.战斗原因,
            "skirmish" => "遭遇战",
            _ => "讨伐",
        };
        开战.开始(平衡军队.敌人(t), t.战斗原因);
        bool 胜 = 打完();
        _边际[t.键] = 胜 ? Math.Max(1.0, _边际.GetValueOrDefault(t.键, 起始边际) * 0.97)
            : _边际.GetValueOrDefault(t.键, 起始边际) * 1.3;
        if (t.类别 != "war") return;
        if (胜) _记录.战胜[^1]++;
        else _记录.战负[^1]++;
        if (!胜) return;
        if (_记录.首次战争 < 0) _记录.首次战争 = _月;
        if (t.乙 >= 2 && _记录.首次攻占[t.乙 - 2] < 0) _记录.首次攻占[t.乙 - 2] = _月;
    }

    // ---- the lazy player ----

    /// <summary>The team screen's one-key buttons: merge (the question answered yes), then everyone onto the line-up.</summary>
    private void 一键整理()
    {
        var 面板 = 打开<队伍>(队伍.路径, null);
        面板.按下("一键合成");
        帧(2);
        UI.单例.获取面板<确认框>(确认框.路径)?.按下("确认");
        帧(2);
        面板.按下("一键上阵");
        帧(1);
        面板.按下("返回");
        帧(2);
    }

    /// <summary>The highest open venue that has soldiers for the campaign: a ten-draw when the money reaches it,
    /// else single draws, as long as there is money and room.</summary>
    private void 懒抽兵()
    {
        int 场所 = -1;
        for (int v = 5; v >= 0 && 场所 < 0; v--)
            if (wj.声望 >= 招兵.解锁声望[v] && 有兵(v)) 场所 = v;
        if (场所 < 0) return;
        for (int 次 = 0; 次 < 3; 次++)
        {
            var 池 = wj.招募概率[场所];
            bool 十连 = wj.钱 >= 池.十连抽价格 && wj.队伍空位数量() >= 招兵2.十连数量;
            if (!十连 && (wj.钱 < 池.单抽价格 || wj.队伍空位数量() == 0)) return;
            var 抽 = 打开<招兵2>(招兵2.路径, p => p.初始化(场所));
            bool 成 = 抽.按下(十连 ? "连抽" : "单抽");
            帧(2);
            收起揭晓();
            抽.按下("返回");
            帧(2);
            if (!成) return;
        }
    }

    /// <summary>What the hall's standing goal suggests.</summary>
    private void 懒行动()
    {
        var 建议 = 战役目标.建议出(wj, _记录.胜 + _记录.负 > 0);
        if (建议.行动 == "出战" && 建议.目标 != null) 出战(建议.目标);
        else if (建议.行动 == "跑商" || (建议.行动 == "" && wj.队伍.Any(x => x != null))) 差事("1", "跑商");
        else 差事("0", "干农活");
    }

    /// <summary>A job of the money screen by its button: pays at once, or (a run's ambush) becomes a fight.</summary>
    private void 差事(string 按钮, string 来源)
    {
        _来源 = 来源;
        var 面板 = 打开<赚钱>(赚钱.路径, null);
        面板.按下(按钮);
        帧(3);
        if (UI.单例.获取面板<战斗>(战斗.路径) != null) 打完();
        UI.单例.隐藏面板(赚钱.路径);
        帧(1);
    }

    /// <summary>Fights the battle that is coming up to its end, settles the prisoners and goes back as "回主页" does.
    /// True when the player won.</summary>
    private bool 打完()
    {
        战斗 zd = null;
        for (int i = 0; i < 10 && zd == null; i++)
        {
            帧(1);
            zd = UI.单例.获取面板<战斗>(战斗.路径);
        }
        if (zd == null) throw new InvalidOperationException("the battle panel did not open");
        // Nobody watches: the panel's fight is fought out at once (called off as a retreat after an hour).
        zd.打到底(模拟战斗.最长步数);
        bool 胜 = zd.队伍人数[0] == 0;
        战斗结果 结果 = null;
        for (int i = 0; i < 10 && (结果 == null || 结果.wj == null); i++)
        {
            帧(1);
            结果 = UI.单例.获取面板<战斗结果>(战斗结果.路径);
        }
        if (结果 == null) throw new InvalidOperationException("the battle result did not open");
        if (胜) _记录.胜++;
        else _记录.负++;
        处理俘虏(结果);
        _来源 = null;
        结果.离开();
        帧(2);
        return 胜;
    }

    private void 处理俘虏(战斗结果 结果)
    {
        var 列表 = 结果.获取对象.GetValueOrDefault("俘虏列表");
        if (列表 == null) return;
        int 最低 = wj.队伍.Where(x => x != null).Select(x => x.等级).DefaultIfEmpty(0).Min();
        bool 有空 = wj.队伍.Any(x => x == null);
        foreach (var 卡 in 列表.Children.Select(c => c.GameObject.GetComponent<俘虏>()).Where(c => c != null).ToList())
        {
            if (wj.队伍空位数量() > 0 && (有空 || 卡.xb.等级 > 最低)) 结果.劝降(卡);
            if (卡.已处理) continue;
            if (wj.声望 < 0) 结果.释放(卡);
            else
            {
                _来源 = "出售俘虏";
                结果.出售(卡);
            }
        }
    }

    private T 打开<T>(string 路径, Action<T> 就绪) where T : 面板基类
    {
        UI.单例.显示面板<T>(路径, UI层级.底层, p => 就绪?.Invoke(p));
        帧(3);
        return UI.单例.获取面板<T>(路径) ?? throw new InvalidOperationException($"{路径} did not open");
    }

    private void 帧(int n)
    {
        for (int i = 0; i < n; i++) _引擎.Step(1f / 60f);
    }
}
