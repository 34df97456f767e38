/*
 * Turns the XML rows of the game's tables into dictionaries of records. Each reader walks its rows
 * in order, pulls values and child elements through the helpers imported from 表格文本, and files the
 * result with TryAdd, so a repeated key raises the error built by 重复 instead of overwriting. The
 * first fault ends that table's read. Nothing is removed from the maps, which keeps them
 * enumerating in table order, as 资源 requires. The readers do not depend on one another; the one
 * piece of shared state is the field map 小兵字段, filled once by reflection.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using System.Xml.Linq;
using static Juyi.Data.表格文本;

namespace Juyi.Data;

/// <summary>
/// Builds the records of the seven tables from their rows. Pure: the hub passes rows read through the
/// resource loader, the validator rows read from a folder. Faults are <see cref="表格错误"/>.
/// </summary>
public static class 表格解析
{
    public const string 招募概率路径 = "xml/招募概率";
    public const string 势力路径 = "xml/势力";
    public const string 兵种路径 = "xml/兵种";
    public const string 赚钱路径 = "xml/赚钱";
    public const string 战斗奖励路径 = "xml/战斗奖励";
    public const string 战争路径 = "xml/战争";
    public const string 遭遇战路径 = "xml/遭遇战";

    public static Dictionary<int, 招募概率> 读取招募概率(List<XElement> 行, string 文件)
    {
        var map = new Dictionary<int, 招募概率>();
        foreach (var r in 行)
        {
            var p = new 招募概率 { 概率展示 = "" };
            int key = 整数(r, 1, 文件);
            p.小保底 = 整数(r, 2, 文件);
            p.大保底 = 整数(r, 3, 文件);
            p.单抽价格 = 整数(r, 4, 文件);
            p.十连抽价格 = 整数(r, 5, 文件);
            var text = new System.Text.StringBuilder();
            foreach (var c in 子元素(r, 文件))
            {
                int level = 整数(c, 1, 文件);
                float x = 小数(c, 2, 文件);
                if (!p.概率.TryAdd(level, x)) throw 重复(文件, c, $"level {level} is listed twice in this pool");
                // Display lines follow the order of the child elements. Level 3 with 0.125 gives
                // "3级概率", two full-width spaces, then "12.50%".
                text.Append(level).Append("级概率\u3000\u3000").Append(百分比(x)).Append('\n');
            }
            // The last level line already ends in a newline, so the two more here leave two blank
            // lines. The ten and the hundred are fixed words; the table supplies just the two
            // guaranteed levels.
            text.Append("\n\n每十抽可以获得一个").Append(p.小保底).Append("级保底\n每一百抽可以获得").Append(p.大保底).Append("级保底");
            p.概率展示 = text.ToString();
            if (!map.TryAdd(key, p)) throw 重复(文件, r, $"pool {key} is listed twice");
        }
        return map;
    }

    /// <summary>x as a percentage with two decimals, halves away from zero: 0.12345 → "12.35%".</summary>
    public static string 百分比(float x)
    {
        // The cast to decimal rounds to about seven significant digits, which drops the binary
        // noise of a float: 0.12345f becomes exactly 0.12345, then 12.345, a true half that rounds
        // up to 12.35.
        decimal d;
        // The cast throws for NaN, infinity and values beyond the decimal range; those are
        // formatted as floats instead, so display text never stops a table from loading.
        try { d = (decimal)x * 100m; }
        catch (OverflowException) { return (x * 100f).ToString("0.00", CultureInfo.InvariantCulture) + "%"; }
        return Math.Round(d, 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture) + "%";
    }

    public static Dictionary<int, 势力> 读取阵营(List<XElement> 行, string 文件)
    {
        var map = new Dictionary<int, 势力>();
        foreach (var r in 行)
        {
            var s = new 势力
            {
                索引 = 整数(r, 1, 文件),
                名称 = 属性(r, 2, 文件),
                首都 = 整数(r, 3, 文件),
                城镇 = 整数(r, 4, 文件),
                城池 = 整数(r, 5, 文件),
                村庄 = 整数(r, 6, 文件),
            };
            if (!map.TryAdd(s.索引, s)) throw 重复(文件, r, $"faction {s.索引} is listed twice");
        }
        return map;
    }

    /// <summary>
    /// Attribute names are matched against these field names, case included. A new public int,
    /// float or string field on 小兵 can therefore be set from the table without a change here.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> 小兵字段 = 公开字段(typeof(小兵));

    /// <summary>
    /// Covers inherited public fields but not properties. The indexer, unlike Add, tolerates a
    /// field that hides a base field of the same name.
    /// </summary>
    private static Dictionary<string, FieldInfo> 公开字段(Type t)
    {
        var d = new Dictionary<string, FieldInfo>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance)) d[f.Name] = f;
        return d;
    }

    /// <summary>
    /// The three maps hold the same 小兵 objects, so a change made through one shows in the others.
    /// 索引 and 名称 must be unique across all groups, not just within one. A group without soldiers
    /// still gets an entry, with an empty level map.
    /// </summary>
    public static void 读取小兵(List<XElement> 行, string 文件,
        out Dictionary<int, 小兵> 索引_小兵, out Dictionary<string, 小兵> 名称_小兵,
        out Dictionary<int, Dictionary<int, List<小兵>>> 势力_等级_小兵)
    {
        索引_小兵 = new Dictionary<int, 小兵>();
        名称_小兵 = new Dictionary<string, 小兵>();
        势力_等级_小兵 = new Dictionary<int, Dictionary<int, List<小兵>>>();
        foreach (var g in 行)
        {
            int k = 整数(g, 1, 文件);
            var levels = new Dictionary<int, List<小兵>>();
            if (!势力_等级_小兵.TryAdd(k, levels)) throw 重复(文件, g, $"group {k} is listed twice");
            foreach (var s in 子元素(g, 文件))
            {
                var b = new 小兵 { 势力 = k };
                // Flags are needed because an index that was left out would look the same as one
                // written as 0.
                bool has索引 = false, has名称 = false;
                foreach (var a in s.Attributes())
                {
                    string name = a.Name.LocalName;
                    if (!小兵字段.TryGetValue(name, out var f))
                        throw new 表格错误(文件, 位置(s), $"attribute {name} is not a soldier field");
                    f.SetValue(b, 转换(f.FieldType, a, 文件));
                    has索引 |= name == nameof(小兵.索引);
                    has名称 |= name == nameof(小兵.名称);
                }
                if (!has索引 || !has名称 || string.IsNullOrEmpty(b.名称))
                    throw new 表格错误(文件, 位置(s), "a soldier needs 索引 and a non-empty 名称");
                b.恢复血量();
                // The stored wage is half the table's figure, rounded up: 5 becomes 2.5, then 3,
                // and 1 stays 1, where a plain cast would make it 0.
                b.工资 = (int)MathF.Ceiling(b.工资 * 0.5f);
                if (!索引_小兵.TryAdd(b.索引, b)) throw 重复(文件, s, $"soldier 索引 {b.索引} is used twice");
                if (!名称_小兵.TryAdd(b.名称, b)) throw 重复(文件, s, $"soldier name {b.名称} is used twice");
                // A level's list is created with its first soldier, so a level without soldiers
                // has no key, and looking it up by indexer throws.
                if (!levels.TryGetValue(b.等级, out var list)) levels[b.等级] = list = new List<小兵>();
                list.Add(b);
            }
        }
    }

    /// <summary>
    /// Picks the parser by the exact type of the target field, since SetValue does not parse text.
    /// A field of another type, such as bool or an enum, is refused once a row names it.
    /// </summary>
    private static object 转换(Type t, XAttribute a, string 文件)
    {
        string what = $"attribute {a.Name.LocalName}";
        if (t == typeof(int)) return 转整数(a.Value, a.Parent, what, 文件);
        if (t == typeof(float)) return 转小数(a.Value, a.Parent, what, 文件);
        if (t == typeof(string)) return a.Value;
        throw new 表格错误(文件, 位置(a.Parent), $"{what} has a field type the table cannot fill");
    }

    public static Dictionary<int, 赚钱敌人阵容> 读取赚钱敌人阵容(List<XElement> 行, string 文件)
    {
        var map = new Dictionary<int, 赚钱敌人阵容>();
        foreach (var j in 行)
        {
            var q = new 赚钱敌人阵容 { 索引 = 整数(j, 1, 文件), 势力 = 整数(j, 2, 文件) };
            foreach (var d in 子元素(j, 文件))
            {
                int n = 整数(d, 1, 文件);
                // Stores the element itself; just its number is read here. A held node also keeps
                // the document tree it belongs to in memory.
                if (!q.难度.TryAdd(n, d)) throw 重复(文件, d, $"difficulty {n} is listed twice in job {q.索引}");
            }
            if (!map.TryAdd(q.索引, q)) throw 重复(文件, j, $"job {q.索引} is listed twice");
        }
        return map;
    }

    public static Dictionary<int, 战斗奖励> 读取战斗奖励(List<XElement> 行, string 文件)
    {
        var map = new Dictionary<int, 战斗奖励>();
        foreach (var r in 行)
        {
            var j = new 战斗奖励 { 等级 = 整数(r, 1, 文件), 奖励 = 整数(r, 2, 文件), 招降概率 = 小数(r, 3, 文件) };
            if (!map.TryAdd(j.等级, j)) throw 重复(文件, r, $"level {j.等级} is listed twice");
        }
        return map;
    }

    /// <summary>
    /// The key is the row's first value, while 势力 in the record comes from the second, so the two
    /// may differ.
    /// </summary>
    public static Dictionary<int, 战争敌人生成规则> 读取战争(List<XElement> 行, string 文件)
    {
        var map = new Dictionary<int, 战争敌人生成规则>();
        foreach (var w in 行)
        {
            int t = 整数(w, 1, 文件);
            var g = new 战争敌人生成规则 { 势力 = 整数(w, 2, 文件) };
            foreach (var a in 子元素(w, 文件))
            {
                int act = 整数(a, 1, 文件);
                var lineup = new Dictionary<int, int>();
                // The lineup is registered while still empty and filled below through the same
                // reference.
                if (!g.行为_等级_数量.TryAdd(act, lineup)) throw 重复(文件, a, $"action {act} is listed twice for faction {t}");
                foreach (var e in 子元素(a, 文件))
                {
                    // The row gives the count first, but the map runs from level to count: values
                    // 3 and 2 store lineup[2] = 3.
                    int count = 整数(e, 1, 文件), level = 整数(e, 2, 文件);
                    if (!lineup.TryAdd(level, count)) throw 重复(文件, e, $"level {level} is listed twice in action {act}");
                }
            }
            if (!map.TryAdd(t, g)) throw 重复(文件, w, $"faction {t} has two rules");
        }
        return map;
    }

    /// <summary>
    /// Faction and team names are the element names themselves, so they must be valid XML names,
    /// and renaming an element changes the key used for lookup.
    /// </summary>
    public static Dictionary<string, 遭遇战队伍> 读取遭遇战阵容(List<XElement> 行, string 文件)
    {
        var map = new Dictionary<string, 遭遇战队伍>();
        foreach (var f in 行)
        {
            var y = new 遭遇战队伍();
            foreach (var t in 子元素(f, 文件))
            {
                var members = new Dictionary<int, int>();
                if (!y.队伍名称_兵种索引_数量.TryAdd(t.Name.LocalName, members))
                    throw 重复(文件, t, $"team {t.Name.LocalName} is listed twice");
                foreach (var m in 子元素(t, 文件))
                {
                    // Here the key comes first, unlike in 读取战争: values 7 and 4 store members[7] =
                    // 4.
                    int index = 整数(m, 1, 文件), count = 整数(m, 2, 文件);
                    if (!members.TryAdd(index, count)) throw 重复(文件, m, $"soldier {index} is listed twice in this team");
                }
            }
            if (!map.TryAdd(f.Name.LocalName, y)) throw 重复(文件, f, $"faction {f.Name.LocalName} is listed twice");
        }
        return map;
    }

    /// <summary>
    /// Returns the error rather than throwing it, so the throw stays visible at the call and the
    /// compiler knows that the path ends there.
    /// </summary>
    private static 表格错误 重复(string 文件, XObject 处, string 原因) => new 表格错误(文件, 位置(处), 原因);
}
