/*
 * Collects faults in the game's tables into one list instead of stopping at the first. 全部检查 works
 * in two passes: 读 parses each table, recording a fault and leaving null where that fails, and
 * then one check method runs for each table that was read. The checks walk the XML rows kept in _行
 * beside the parsed records, so a fault can name the line it came from. Questions that cross
 * tables go through 有兵 and 势力索引, which still answer when the soldier or faction table is absent.
 * 错误 turns the collected list into a single exception, or null when the list is empty.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Xml;
using System.Xml.Linq;
using Juyi.Platform;
using static Juyi.Data.表格文本;

namespace Juyi.Data;

/// <summary>One fault found by <see cref="表格检查"/>.</summary>
public sealed record 表格问题(string 文件, string 位置, string 原因)
{
    /// <summary>
    /// An empty position is left out, so a fault about a whole table, such as a missing row, prints
    /// as "file: reason" without a blank middle part.
    /// </summary>
    public override string ToString() => string.IsNullOrEmpty(位置) ? $"{文件}: {原因}" : $"{文件}: {位置}: {原因}";
}

/// <summary>
/// The one check of the seven tables, run by the start (over the engine's resources) and by juyi validate (over a
/// folder): each table as the game reads it, then what the screens will ask of the tables together (every pool,
/// lineup and job must be buildable, every lineup must fit its 50 cells). The tables that could be read are kept,
/// so the data hub takes them from here instead of reading them a second time.
/// </summary>
public sealed class 表格检查
{
    /// <summary>
    /// The limit is inclusive: a lineup of exactly 50 passes and 51 is a fault.
    /// </summary>
    public const int 格子数 = 50;
    /// <summary>Venues 0 and 1 recruit from the no-faction group; the others from the player's faction.</summary>
    private const int 无势力 = 10;
    /// <summary>
    /// Counts, not highest numbers: venues run 0 to 6, jobs 0 to 3 and actions 0 to 5, while
    /// difficulties run 1 to 9. The last venue and the last job have rules of their own, found as
    /// the count minus 1, so raising either count moves that special case too.
    /// </summary>
    private const int 场所数 = 7, 赚钱工作数 = 4, 难度数 = 9, 战争行为数 = 6;
    /// <summary>
    /// 最大兵源 is the highest group rebels are checked against, and 兵源名 labels it and everything above
    /// alike. Levels 1 to 7 must have a next level to merge into; level 8 needs none.
    /// </summary>
    private const int 强盗 = 11, 最大兵源 = 13, 合成上限等级 = 8;
    /// <summary>
    /// Bounds that keep a campaign's sums far from overflowing: a faction's four holdings add up in 32 bits and move
    /// one at a time between factions; a month's wages are the line-up's and the reserve's (up to ten million) in
    /// 64 bits. Far above anything a table needs.
    /// </summary>
    public const int 地盘上限 = 1_000_000, 工资上限 = 1_000_000;
    /// <summary>The longest text a save can store; a table text is copied into every campaign.</summary>
    public const int 文字上限 = NrbfReader.MaxStringLength;

    private readonly Func<string, List<XElement>> _读行;
    private readonly List<表格问题> _问题 = new();
    /// <summary>
    /// Rows by resource path, filled only when the parse succeeded. A check may index it directly
    /// because it runs only if its own table's result is not null.
    /// </summary>
    private readonly Dictionary<string, List<XElement>> _行 = new();

    /// <summary>Every fault, table faults first in table order, then the faults between tables.</summary>
    public IReadOnlyList<表格问题> 全部问题 => _问题;

    // The tables that could be read; null for one that could not.
    public Dictionary<int, 招募概率> 招募概率 { get; private set; }
    public Dictionary<int, 势力> 势力 { get; private set; }
    /// <summary>
    /// This map and the two below come from a single read of the soldier table, so they are null
    /// together; testing one is enough.
    /// </summary>
    public Dictionary<int, 小兵> 索引_小兵 { get; private set; }
    public Dictionary<string, 小兵> 名称_小兵 { get; private set; }
    /// <summary>
    /// Group code, then level, then the soldiers of that level.
    /// </summary>
    public Dictionary<int, Dictionary<int, List<小兵>>> 势力_等级_小兵 { get; private set; }
    public Dictionary<int, 赚钱敌人阵容> 赚钱 { get; private set; }
    public Dictionary<int, 战斗奖励> 战斗奖励 { get; private set; }
    public Dictionary<int, 战争敌人生成规则> 战争 { get; private set; }
    /// <summary>
    /// Keyed by faction name rather than number, since the skirmish table names its rows after
    /// factions.
    /// </summary>
    public Dictionary<string, 遭遇战队伍> 遭遇战 { get; private set; }

    /// <summary>
    /// Private so that an instance is reached only through 检查, which runs the checks before handing
    /// it out.
    /// </summary>
    private 表格检查(Func<string, List<XElement>> 读行) => _读行 = 读行;

    /// <summary>Reads and checks the tables; <paramref name="读行"/> gives the rows of a resource path ("xml/势力")
    /// or throws <see cref="表格错误"/>.</summary>
    public static 表格检查 检查(Func<string, List<XElement>> 读行)
    {
        var c = new 表格检查(读行);
        c.全部检查();
        return c;
    }

    /// <summary>All table faults of a resource folder (the folder that holds xml/).</summary>
    public static List<表格问题> 检查(string 资源目录) =>
        检查(路径 => 读取(p => ResourceStore.ReadText(资源目录, p), 路径)).全部问题.ToList();

    /// <summary>The first fault as the error it is, carrying all of them.</summary>
    public 表格错误 错误() => _问题.Count == 0 ? null
        : new 表格错误(_问题[0].文件, _问题[0].位置, _问题[0].原因) { 全部问题 = _问题 };

    private void 全部检查()
    {
        // All reads come before the first check because the checks consult each other's tables;
        // the lottery check, for one, needs factions and soldiers. The order of reads is also the
        // order in which read faults are listed, and 错误 reports the first of them.
        招募概率 = 读(表格解析.招募概率路径, 表格解析.读取招募概率);
        势力 = 读(表格解析.势力路径, 表格解析.读取阵营);
        // The parser gives its three maps as out parameters, so they are packed into one tuple to
        // fit 读. When the read fails, the default tuple holds three nulls and still unpacks.
        var 兵种 = 读(表格解析.兵种路径, (rows, file) =>
        {
            表格解析.读取小兵(rows, file, out var a, out var b, out var c);
            return (a, b, c);
        });
        (索引_小兵, 名称_小兵, 势力_等级_小兵) = 兵种;
        赚钱 = 读(表格解析.赚钱路径, 表格解析.读取赚钱敌人阵容);
        战斗奖励 = 读(表格解析.战斗奖励路径, 表格解析.读取战斗奖励);
        战争 = 读(表格解析.战争路径, 表格解析.读取战争);
        遭遇战 = 读(表格解析.遭遇战路径, 表格解析.读取遭遇战阵容);

        // A table that failed to read already has its fault, so its own check is skipped.
        if (势力 != null) 检查势力();
        if (势力_等级_小兵 != null) 检查兵种();
        if (招募概率 != null) 检查招募();
        if (赚钱 != null) 检查赚钱();
        if (战斗奖励 != null) 检查奖励();
        if (战争 != null) 检查战争();
        if (遭遇战 != null) 检查遭遇战();
    }

    /// <summary>Reads one table the way the game does; a fault leaves it out of the cross checks.</summary>
    private T 读<T>(string 路径, Func<List<XElement>, string, T> 解析)
    {
        // Only 表格错误 becomes a recorded fault; another exception type goes on to the caller.
        try
        {
            var rows = _读行(路径);
            var result = 解析(rows, 文件名(路径));
            // Stored after the parse, so that rows which failed to parse never reach a check.
            _行[路径] = rows;
            return result;
        }
        catch (表格错误 e)
        {
            _问题.Add(new 表格问题(e.文件, e.位置, e.原因));
            return default;
        }
    }

    /// <summary>
    /// A null node gives an empty position, which suits faults about something absent from the
    /// table.
    /// </summary>
    private void 问题(string 路径, XObject 处, string 原因) => _问题.Add(new 表格问题(文件名(路径), 位置(处), 原因));

    // ---- factions ----

    private void 检查势力()
    {
        const string p = 表格解析.势力路径;
        var rows = _行[p];
        var names = new HashSet<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // The first attribute is the key, so the parsed record is found from the row and both
            // can be used together.
            var s = 势力[整数(r, 1, 文件名(p))];
            // Compares the number with the row's place: if the third row (i = 2) has 索引 3, it is
            // reported, which catches gaps and wrong order alike.
            if (s.索引 != i) 问题(p, r, $"row {i + 1} has 索引 {s.索引}; factions must run 0, 1, 2, … in order without gaps");
            if (s.索引 > 无势力) 问题(p, r, $"faction {s.索引}: the game knows factions 0 to {无势力} only");
            if (string.IsNullOrWhiteSpace(s.名称)) 问题(p, r, "the name is empty");
            else
            {
                if (!names.Add(s.名称)) 问题(p, r, $"name {s.名称} is used twice");
                if (!合法元素名(s.名称)) 问题(p, r, $"name {s.名称} cannot be an element name of the skirmish table");
            }
            if (s.首都 < 0 || s.城镇 < 0 || s.城池 < 0 || s.村庄 < 0) 问题(p, r, "holdings cannot be negative");
            if (s.首都 > 地盘上限 || s.城镇 > 地盘上限 || s.城池 > 地盘上限 || s.村庄 > 地盘上限)
                问题(p, r, $"holdings above {地盘上限} cannot be added up safely");
            if (s.名称?.Length > 文字上限) 问题(p, r, $"the name is longer than the {文字上限} characters a save can store");
        }
        // Names each faction missing at the end: with 9 rows, i runs 9 and 10, giving one fault
        // for faction 9 and the special message for 10. With 11 or more rows the loop does
        // nothing.
        for (int i = rows.Count; i <= 无势力; i++)
            问题(p, null, i == 无势力 ? $"faction {无势力} (the choice of no faction) is missing" : $"faction {i} is missing");
    }

    private static bool 合法元素名(string s)
    {
        // VerifyNCName reports a bad name by throwing, hence the catch. It throws a different
        // exception for null or empty text, so the caller tests for a blank name first.
        try { XmlConvert.VerifyNCName(s); return true; }
        catch (XmlException) { return false; }
    }

    // ---- soldiers ----

    private void 检查兵种()
    {
        const string p = 表格解析.兵种路径;
        foreach (var g in _行[p])
        {
            int k = 整数(g, 1, 文件名(p));
            if (k < 0) 问题(p, g, $"group code {k} is negative");
            foreach (var e in g.Elements())
            {
                var b = 索引_小兵[转整数(e.Attribute(nameof(小兵.索引))?.Value, e, "索引", 文件名(p))];
                // Compared only when the row states 势力 itself; a row without the attribute is not
                // reported.
                if (e.Attribute(nameof(小兵.势力)) != null && b.势力 != k)
                    问题(p, e, $"势力 {b.势力} differs from its group {k}; recruiting and merging would look in the wrong group");
                if (b.等级 < 1) 问题(p, e, $"level {b.等级} must be 1 or more");
                if (b.种类 < 0 || b.种类 > 5) 问题(p, e, $"kind {b.种类} is not one of 0 to 5");
                if (b.血量上限 < 1) 问题(p, e, "血量上限 must be 1 or more");
                if (b.攻击 < 0 || b.敏捷 < 0 || b.防御 < 0 || b.工资 < 0) 问题(p, e, "攻击, 敏捷, 防御 and 工资 cannot be negative");
                if (b.工资 > 工资上限) 问题(p, e, $"工资 {b.工资} is above {工资上限}; the wage bill would overflow");
                // A null text passes, because comparing a null length with the limit is false;
                // whether a text is required is decided separately below.
                foreach (var (字段, 文字) in new[] { ("名称", b.名称), ("攻击文字", b.攻击文字), ("射击文字", b.射击文字), ("投掷文字", b.投掷文字) })
                    if (文字?.Length > 文字上限) 问题(p, e, $"{字段} is longer than the {文字上限} characters a save can store");
                if (string.IsNullOrEmpty(b.攻击文字)) 问题(p, e, "攻击文字 is empty");
                // Kinds 1 and 3 shoot and kind 5 throws. Each needs its own text, and both need an
                // interval and ammunition.
                bool shoots = b.种类 == 1 || b.种类 == 3, throws = b.种类 == 5;
                if (shoots && string.IsNullOrEmpty(b.射击文字)) 问题(p, e, "a shooter needs 射击文字");
                if (throws && string.IsNullOrEmpty(b.投掷文字)) 问题(p, e, "a thrower needs 投掷文字");
                if ((shoots || throws) && b.射击间隔 <= 0) 问题(p, e, "a shooter or thrower needs 射击间隔 above 0");
                if ((shoots || throws) && b.弹药数 < 1) 问题(p, e, "a shooter or thrower needs 弹药数 of 1 or more");
            }
            // With levels 1, 2 and 4 in a group, level 1 passes, level 2 lacks 3 and level 4 lacks
            // 5, so two faults are reported. Sorting keeps the faults in level order.
            if (势力_等级_小兵.TryGetValue(k, out var levels))
                foreach (var l in levels.Keys.Where(l => l >= 1 && l < 合成上限等级).OrderBy(l => l))
                    if (!levels.ContainsKey(l + 1))
                        问题(p, g, $"group {k} has level {l} but no level {l + 1} to merge ten into");
        }
    }

    /// <summary>
    /// Answers true when the soldier table could not be read, so that one unreadable table does not
    /// bring a false "no soldier" fault for every pool and lineup.
    /// </summary>
    private bool 有兵(int 兵源, int 等级) =>
        势力_等级_小兵 == null ||
        (势力_等级_小兵.TryGetValue(兵源, out var levels) && levels.TryGetValue(等级, out var list) && list.Count > 0);

    /// <summary>
    /// The arms are tried from the top, so 13 and above, 12 and 11 are settled before the faction
    /// lookup. Without a faction table or a matching row, the bare group number is used.
    /// </summary>
    private string 兵源名(int 兵源) => 兵源 switch
    {
        >= 最大兵源 => $"group {兵源} (海寇)",
        12 => "group 12 (山贼)",
        强盗 => "group 11 (强盗)",
        _ => 势力 != null && 势力.TryGetValue(兵源, out var s) ? $"group {兵源} ({s.名称})" : $"group {兵源}"
    };

    /// <summary>
    /// Falls back to 0 to 10 when the faction table could not be read, so the other tables are
    /// still checked against the expected factions.
    /// </summary>
    private IEnumerable<int> 势力索引 => 势力 != null ? 势力.Keys.OrderBy(k => k) : Enumerable.Range(0, 无势力 + 1);

    // ---- lottery ----

    private void 检查招募()
    {
        const string p = 表格解析.招募概率路径;
        foreach (var r in _行[p])
        {
            int key = 整数(r, 1, 文件名(p));
            var pool = 招募概率[key];
            if (key < 0 || key >= 场所数) 问题(p, r, $"pool {key}: the recruiting menu has venues 0 to {场所数 - 1} only");
            // Only the last venue, 6, may have a price of 0. The next test covers negative prices
            // for every venue, the last included.
            if (key != 场所数 - 1 && (pool.单抽价格 <= 0 || pool.十连抽价格 <= 0))
                问题(p, r, $"pool {key} is paid with money and needs prices above 0");
            if (pool.单抽价格 < 0 || pool.十连抽价格 < 0) 问题(p, r, "prices cannot be negative");
            if (pool.概率展示?.Length > 文字上限) 问题(p, r, $"the odds text is longer than the {文字上限} characters a save can store");
            float sum = 0;
            // Keeps the level listed last, which is where a draw beyond the running sum ends up;
            // the message below names it.
            int last = -1;
            foreach (var c in r.Elements())
            {
                int level = 整数(c, 1, 文件名(p));
                float x = pool.概率[level];
                if (x < 0 || x > 1) 问题(p, c, $"chance {x} of level {level} is not between 0 and 1");
                sum += x;
                last = level;
            }
            // The lottery walks the levels in table order and stops at the first whose running sum reaches the draw.
            if (sum < 1f - 0.001f)
                问题(p, r, $"pool {key}: the chances add up to {sum:0.####}, not 1; a draw past the sum gives the last listed level, {last}");
            else if (sum > 1f + 0.001f)
                问题(p, r, $"pool {key}: the chances add up to {sum:0.####}, not 1; levels listed after the running sum reaches 1 are never drawn");

            // Venues 0 and 1 draw the no-faction group; the others the player's faction, which may be any.
            var groups = key <= 1 ? new[] { 无势力 } : 势力索引.ToArray();
            // One pool is checked against each group it may draw from, so a level missing in three
            // factions gives three faults, each naming its group.
            foreach (var g in groups)
            {
                foreach (var c in r.Elements())
                {
                    int level = 整数(c, 1, 文件名(p));
                    // A level listed with chance 0 needs no soldier, so it is passed over.
                    if (pool.概率[level] > 0 && !有兵(g, level))
                        问题(p, c, $"pool {key} draws level {level}, but {兵源名(g)} has no soldier of that level");
                }
                if (!有兵(g, pool.小保底)) 问题(p, r, $"pool {key}: guarantee level {pool.小保底} has no soldier in {兵源名(g)}");
                // Skipped when both guarantees are the same level, which would report one gap
                // twice.
                if (pool.大保底 != pool.小保底 && !有兵(g, pool.大保底))
                    问题(p, r, $"pool {key}: guarantee level {pool.大保底} has no soldier in {兵源名(g)}");
            }
        }
        for (int k = 0; k < 场所数; k++)
            if (!招募概率.ContainsKey(k)) 问题(p, null, $"pool {k} is missing");
    }

    // ---- money jobs ----

    private void 检查赚钱()
    {
        const string p = 表格解析.赚钱路径;
        string file = 文件名(p);
        foreach (var j in _行[p])
        {
            var job = 赚钱[整数(j, 1, file)];
            if (job.索引 < 0 || job.索引 >= 赚钱工作数) 问题(p, j, $"job {job.索引}: the money screen has jobs 0 to {赚钱工作数 - 1} only");
            for (int d = 1; d <= 难度数; d++)
                if (!job.难度.ContainsKey(d)) 问题(p, j, $"job {job.索引} has no difficulty {d}");
            foreach (var (n, node) in job.难度)
            {
                if (n < 1 || n > 难度数) 问题(p, node, $"difficulty {n}: the screen offers 1 to {难度数} only");
                // Caught per difficulty: an unreadable entry is recorded and the loop goes on to
                // the next difficulty instead of ending the whole check.
                try
                {
                    // The last job, 3, gives a range of soldiers and a level on the difficulty
                    // itself; the others list count and level entries below it.
                    if (job.索引 == 赚钱工作数 - 1) 检查叛军难度(p, node);
                    else 检查阵容(p, node, job.势力, 计数: 1, 等级: 2, $"job {job.索引} difficulty {n}");
                }
                catch (表格错误 e) { _问题.Add(new 表格问题(e.文件, e.位置, e.原因)); }
            }
        }
        for (int k = 0; k < 赚钱工作数; k++)
            if (!赚钱.ContainsKey(k)) 问题(p, null, $"job {k} is missing");

        // Jobs outside this table: the trading-run ambush and the criminal hunt.
        if (势力_等级_小兵 != null)
        {
            if (!有兵(强盗, 1)) 问题(表格解析.兵种路径, null, "the trading-run ambush needs level-1 soldiers of group 11 (强盗)");
            // Tests levels 2 to 5 in every faction group, since a criminal may come from any of
            // them.
            foreach (int g in 势力索引)
                for (int l = 2; l <= 5; l++)
                    if (!有兵(g, l)) 问题(表格解析.兵种路径, null, $"criminals come from {兵源名(g)} at level {l}, which has no soldier");
        }
    }

    private void 检查叛军难度(string p, XElement node)
    {
        string file = 文件名(p);
        // Attribute 2 is the range text and attribute 3 the level, both counted from 1 in document
        // order.
        string range = 属性(node, 2, file);
        int level = 整数(node, 3, file);
        var parts = range.Split('-');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int low) || !int.TryParse(parts[1], out int high))
        {
            问题(p, node, $"range \"{range}\" is not two integers joined by -");
            return;
        }
        // The upper bound is exclusive: "5-10" means 5 to 9 soldiers, and "5-5" would be empty.
        if (low < 1 || high <= low) 问题(p, node, $"range {range}: from {low} to {high - 1} soldiers come, which must be at least 1 and not empty");
        // Because of the exclusive bound, "40-51" passes with at most 50 soldiers and "40-52" is
        // reported for 51.
        if (high - 1 > 格子数) 问题(p, node, $"range {range}: up to {high - 1} soldiers do not fit into {格子数} cells");
        for (int g = 0; g <= 最大兵源; g++)
            if (!有兵(g, level)) 问题(p, node, $"rebels of level {level} may come from {兵源名(g)}, which has no soldier of that level");
    }

    /// <summary>Entries of count and level (or level and count) under an element, all of one group.</summary>
    private void 检查阵容(string p, XElement parent, int 兵源, int 计数, int 等级, string 名)
    {
        // 计数 and 等级 are attribute positions counted from 1, which lets the caller say which comes
        // first in its table.
        string file = 文件名(p);
        int total = 0;
        var entries = 子元素(parent, file);
        if (entries.Count == 0) 问题(p, parent, $"{名} has no soldiers");
        foreach (var e in entries)
        {
            int count = 整数(e, 计数, file), level = 整数(e, 等级, file);
            if (count < 1) 问题(p, e, $"count {count} must be 1 or more");
            // A negative count adds nothing, so it cannot hide an overfull lineup: 55 and -10
            // total 55, not 45.
            total += Math.Max(count, 0);
            if (!有兵(兵源, level)) 问题(p, e, $"{兵源名(兵源)} has no soldier of level {level}");
        }
        if (total > 格子数) 问题(p, parent, $"{名} has {total} soldiers, more than the {格子数} cells");
    }

    // ---- rewards ----

    private void 检查奖励()
    {
        const string p = 表格解析.战斗奖励路径;
        foreach (var r in _行[p])
        {
            var row = 战斗奖励[整数(r, 1, 文件名(p))];
            if (row.奖励 < 0) 问题(p, r, "the reward cannot be negative");
            if (row.招降概率 < 0 || row.招降概率 > 1) 问题(p, r, $"surrender chance {row.招降概率} is not between 0 and 1");
        }
        // The row checks above need no other table; only the search for levels without a reward
        // does.
        if (势力_等级_小兵 == null) return;
        // Levels are gathered over all groups and made distinct, so a level used by several groups
        // is reported once.
        foreach (int level in 势力_等级_小兵.Values.SelectMany(m => m.Keys).Distinct().OrderBy(l => l))
            if (!战斗奖励.ContainsKey(level)) 问题(p, null, $"level {level} has soldiers but no reward row");
    }

    // ---- war ----

    private void 检查战争()
    {
        const string p = 表格解析.战争路径;
        string file = 文件名(p);
        foreach (var w in _行[p])
        {
            int t = 整数(w, 1, file);
            var rule = 战争[t];
            if (势力 != null && !势力.ContainsKey(t)) 问题(p, w, $"faction {t} does not exist");
            if (t == 无势力) 问题(p, w, $"faction {无势力} can never be attacked");
            for (int a = 0; a < 战争行为数; a++)
                if (!rule.行为_等级_数量.ContainsKey(a)) 问题(p, w, $"faction {t} has no action {a}");
            foreach (var a in w.Elements())
            {
                int act = 整数(a, 1, file);
                if (act < 0 || act >= 战争行为数) 问题(p, a, $"action {act}: the war screen has actions 0 to {战争行为数 - 1} only");
                // The defenders are drawn from the soldier group with the target faction's own
                // number.
                检查阵容(p, a, rule.势力, 计数: 1, 等级: 2, $"faction {t} action {act}");
            }
        }
        // The opposite direction of the loop above: every faction but 10 must have a rule.
        foreach (int f in 势力索引)
            if (f != 无势力 && !战争.ContainsKey(f)) 问题(p, null, $"faction {f} can be attacked but has no rule");
    }

    // ---- skirmish ----

    private void 检查遭遇战()
    {
        const string p = 表格解析.遭遇战路径;
        string file = 文件名(p);
        // Null when the faction table could not be read, which turns off the name test and the
        // completeness test while the teams are still checked.
        var names = 势力?.Values.ToDictionary(s => s.名称 ?? "", s => s.索引);
        foreach (var f in _行[p])
        {
            string name = f.Name.LocalName;
            if (names != null && !names.ContainsKey(name)) 问题(p, f, $"{name} is not a faction name");
            if (!f.HasElements) 问题(p, f, $"{name} has no teams to meet");
            foreach (var team in f.Elements())
            {
                int total = 0;
                if (!team.HasElements) 问题(p, team, $"team {team.Name.LocalName} has no soldiers");
                foreach (var m in team.Elements())
                {
                    // Here the first attribute is a soldier's 索引, not a level, so it is looked up
                    // in 索引_小兵 instead of through 有兵.
                    int index = 整数(m, 1, file), count = 整数(m, 2, file);
                    if (索引_小兵 != null && !索引_小兵.ContainsKey(index)) 问题(p, m, $"soldier {index} does not exist");
                    if (count < 1) 问题(p, m, $"count {count} must be 1 or more");
                    total += Math.Max(count, 0);
                }
                // The limit applies to each team on its own, not to the faction's teams together.
                if (total > 格子数) 问题(p, team, $"team {team.Name.LocalName} has {total} soldiers, more than the {格子数} cells");
            }
        }
        // Past this point 势力 is not null, because names was built from it.
        if (names == null) return;
        foreach (var s in 势力.Values.OrderBy(s => s.索引))
            if (s.索引 != 无势力 && s.名称 != null && !遭遇战.ContainsKey(s.名称))
                问题(p, null, $"faction {s.名称} can be attacked but has no skirmish teams");
    }
}
