using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Juyi.Platform;
using Juyi.Data;

namespace Juyi.Campaign;

/// <summary>
/// A campaign's history, one small record a month, kept beside the save in a file of its own per slot
/// ("kvor/历史N.txt", one JSON object a line) and never inside the save record. What the save does not keep
/// (battles won and lost, soldiers fallen, holdings taken) is counted here too, as running totals. A missing,
/// damaged or foreign history never stops a campaign: it starts again from the month at hand.
/// </summary>
public static class 战役历史
{
    public const long 最大字节 = 4L << 20;

    public sealed class 记录
    {
        public int 年 { get; set; }
        public int 月 { get; set; }
        public long 钱 { get; set; }
        public int 声望 { get; set; }
        public int 人数 { get; set; }
        /// <summary>The line-up's mean level.</summary>
        public double 等级 { get; set; }
        public long 工资 { get; set; }
        /// <summary>Each faction's holdings, by faction index.</summary>
        public int[] 持有 { get; set; } = Array.Empty<int>();
        public int 胜 { get; set; }
        public int 负 { get; set; }
        public int 阵亡 { get; set; }
        public int 攻占 { get; set; }

        [System.Text.Json.Serialization.JsonIgnore] public int 序号 => 年 * 12 + 月;
    }

    /// <summary>Counts of the months not yet recorded, for a slot's file.</summary>
    private sealed class 档
    {
        public List<记录> 月 = new();
        /// <summary>The file holds something else than these months (damaged, out of order): the next month rewrites it.</summary>
        public bool 须重写;
        public int 胜, 负, 阵亡, 攻占;
    }

    // Kept per file for the engine of the run (a new engine reads the files anew); its main thread alone records.
    private static readonly Dictionary<string, 档> _档 = new();
    private static Engine _引擎;

    private static void 本引擎()
    {
        if (_引擎 == Engine.Current) return;
        _引擎 = Engine.Current;
        _档.Clear();
    }

    // Names and numbers as they are, readable in the file.
    private static readonly JsonSerializerOptions 格式 = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All) };

    public static string 路径(string 数据目录, int 槽) => Path.Combine(数据目录, "kvor", $"历史{槽 + 1}.txt");

    /// <summary>The slot of the campaign, -1 for one that is in no slot (a test's, a measurement's loose record).</summary>
    private static int 槽(玩家 wj)
    {
        var 数组 = 资源.单例.存档数组;
        return 数组 == null ? -1 : Array.IndexOf(数组, wj);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, object> _不记 = new();

    /// <summary>An engine that only measures (the balance report's thousands of fights): its campaigns keep no history.</summary>
    public static void 不记录(Engine 引擎) => _不记.AddOrUpdate(引擎, null);

    private static 档 取(int 槽)
    {
        var 引擎 = Engine.Current;
        if (引擎 == null || 槽 < 0 || _不记.TryGetValue(引擎, out _)) return null;
        本引擎();
        string p = 路径(引擎.DataFolder, 槽);
        if (_档.TryGetValue(p, out var 档)) return 档;
        档 = new 档 { 月 = 读(p, out bool 坏) };
        档.须重写 = 坏;
        if (档.月.Count > 0)
        {
            var 末 = 档.月[^1];
            (档.胜, 档.负, 档.阵亡, 档.攻占) = (末.胜, 末.负, 末.阵亡, 末.攻占);
        }
        _档[p] = 档;
        return 档;
    }

    /// <summary>The records of a file, oldest first; none when it is missing, unreadable or out of order.</summary>
    private static List<记录> 读(string p, out bool 坏)
    {
        坏 = false;
        var 列表 = new List<记录>();
        try
        {
            if (!File.Exists(p)) return 列表;
            foreach (var 行 in BoundedFile.ReadAllText(p, 最大字节).Split('\n'))
            {
                if (行.Trim().Length == 0) continue;
                var r = JsonSerializer.Deserialize<记录>(行, 格式);
                if (r == null || r.持有 == null || (列表.Count > 0 && r.序号 <= 列表[^1].序号))
                {
                    坏 = true;
                    return new List<记录>();
                }
                列表.Add(r);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or UnreadableFileException)
        {
            Engine.Current?.Log.Warn($"campaign history {p} set aside: {e.Message}");
            坏 = true;
            return new List<记录>();
        }
        return 列表;
    }

    /// <summary>The months recorded for the campaign, oldest first (empty for one in no slot).</summary>
    public static IReadOnlyList<记录> 月份(玩家 wj) => 取(槽(wj))?.月 ?? (IReadOnlyList<记录>)Array.Empty<记录>();

    /// <summary>The running totals of the campaign, the months not yet recorded included.</summary>
    public static (int 胜, int 负, int 阵亡, int 攻占) 合计(玩家 wj)
    {
        var 档 = 取(槽(wj));
        return 档 == null ? default : (档.胜, 档.负, 档.阵亡, 档.攻占);
    }

    /// <summary>A campaign begins in a slot: its history begins with it.</summary>
    public static void 新开(int 槽)
    {
        var 引擎 = Engine.Current;
        if (引擎 == null) return;
        本引擎();
        string p = 路径(引擎.DataFolder, 槽);
        _档[p] = new 档();
        try { File.Delete(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { 引擎.Log.Warn($"campaign history {p}: {e.Message}"); }
    }

    public static void 记战斗(玩家 wj, bool 胜)
    {
        var 档 = 取(槽(wj));
        if (档 == null) return;
        if (胜) 档.胜++;
        else 档.负++;
    }

    /// <summary>The player's war took a holding.</summary>
    public static void 记攻占(玩家 wj)
    {
        var 档 = 取(槽(wj));
        if (档 != null) 档.攻占++;
    }

    public static void 记阵亡(玩家 wj, int 人数)
    {
        var 档 = 取(槽(wj));
        if (档 != null) 档.阵亡 += 人数;
    }

    /// <summary>A month has passed: its record is added to the campaign's history.</summary>
    public static void 记月(玩家 wj)
    {
        int s = 槽(wj);
        var 档 = 取(s);
        if (档 == null) return;
        int 上阵 = 0, 等级和 = 0;
        foreach (var xb in wj.队伍)
            if (xb != null) { 上阵++; 等级和 += xb.等级; }
        var r = new 记录
        {
            年 = wj.年, 月 = wj.月, 钱 = wj.钱, 声望 = wj.声望, 人数 = wj.队伍人数(),
            等级 = 上阵 == 0 ? 0 : Math.Round((double)等级和 / 上阵, 2), 工资 = wj.队伍工资(),
            持有 = wj.势力列表.ConvertAll(玩家.持有).ToArray(),
            胜 = 档.胜, 负 = 档.负, 阵亡 = 档.阵亡, 攻占 = 档.攻占,
        };
        string p = 路径(Engine.Current.DataFolder, s);
        // An older store loaded again: the months after it are another road, and go.
        bool 重写 = 档.须重写 || (档.月.Count > 0 && 档.月[^1].序号 >= r.序号);
        档.须重写 = false;
        if (重写) 档.月.RemoveAll(m => m.序号 >= r.序号);
        档.月.Add(r);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            if (重写)
            {
                var 全文 = new StringBuilder();
                foreach (var m in 档.月) 全文.Append(JsonSerializer.Serialize(m, 格式)).Append('\n');
                AtomicFile.WriteText(p, 全文.ToString());
            }
            else File.AppendAllText(p, JsonSerializer.Serialize(r, 格式) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Current.Log.Warn($"campaign history {p} not written: {e.Message}");
        }
    }
}
