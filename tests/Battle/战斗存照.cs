using System.Globalization;
using System.Text;
using Juyi.Battle;
using Juyi.Battle.Model;
using Juyi.Data;

/// <summary>
/// The seeded fights whose outcomes are written down in fixtures/战斗存照.txt: every kind, riders with and without
/// horses, talents 3 and 4, a retreat and a replay. Soldiers are of the test's own making, so a change of the
/// shipped tables leaves the record standing; only a change of the fight's rules moves it.
/// </summary>
public static class 战斗存照
{
    /// <summary>One recorded fight: the sides, the player's talent and horses, the game's seed (which draws the
    /// fight's own), the step a retreat is pressed at (-1: fought out), and whether the fight is shown again.</summary>
    public sealed record 场(string 名称, 小兵[] 敌人, 小兵[] 我方, int 天赋, int 马匹, int 种子, int 撤退步数 = -1, bool 重看 = false)
    {
        public override string ToString() => 名称;
    }

    public static readonly string 文件 = RepoRoot.Combine("tests", "fixtures", "战斗存照.txt");

    private static 小兵 兵(int 种类, int 等级, int 血量, int 攻击, int 敏捷, int 防御, float 射击间隔 = 1f, int 弹药数 = 0, string 名称 = null) =>
        战斗夹具.兵(种类, 等级, 血量, 攻击, 敏捷, 防御, 射击间隔, 弹药数, 名称 ?? $"兵{种类}-{等级}");

    // count soldiers made by 造 into consecutive cells from 起.
    private static void 放(小兵[] 队, int 起, int 数, Func<int, 小兵> 造)
    {
        for (int k = 0; k < 数; k++) 队[起 + k] = 造(k);
    }

    private static 小兵[] 空() => new 小兵[战斗.格数];

    public static IEnumerable<场> 全部()
    {
        {
            var e = 空(); var p = 空();
            放(e, 0, 10, k => 兵(0, 2, 60 + k, 20, 10, 5));
            放(p, 0, 10, k => 兵(0, 2, 70, 18 + k % 3, 12, 4));
            yield return new 场("近战对近战", e, p, 1, 0, 11);
        }
        {
            var e = 空(); var p = 空();
            放(e, 0, 15, k => 兵(0, 3, 80, 25, 15, 6));
            放(p, 0, 5, k => 兵(0, 3, 90, 22, 15, 8));
            放(p, 10, 10, k => 兵(1, 3, 50, 24, 20, 2, 射击间隔: 1.5f + 0.1f * k, 弹药数: 5));
            放(e, 20, 5, k => 兵(1, 2, 40, 20, 10, 1, 射击间隔: 2f));
            yield return new 场("弓手与弹药", e, p, 1, 0, 12);
        }
        {
            var e = 空(); var p = 空();
            放(e, 0, 8, k => 兵(2, 4, 90, 30, 20, 8));
            放(e, 10, 5, k => 兵(0, 3, 80, 22, 10, 6));
            放(p, 0, 8, k => 兵(2, 5, 100, 32, 22, 9));
            yield return new 场("骑兵有马", e, p, 1, 24, 13);
        }
        {
            var e = 空(); var p = 空();
            放(e, 0, 10, k => 兵(k % 2 == 0 ? 0 : 3, 3, 70, 24, 15, 5, 射击间隔: 1.8f));
            放(p, 0, 6, k => 兵(3, 4, 80, 26, 18, 6, 射击间隔: 1.6f, 弹药数: 8));
            放(p, 6, 4, k => 兵(2, 1 + k % 2, 60, 18, 12, 3));
            放(p, 10, 5, k => 兵(0, 3, 85, 20, 10, 7));
            yield return new 场("骑射手缺马", e, p, 1, 5, 14);
        }
        {
            var e = 空(); var p = 空();
            放(e, 0, 15, k => 兵(0, 4, 100, 30, 25, 10));
            放(p, 0, 5, k => 兵(0, 4, 110, 28, 25, 12));
            放(p, 5, 10, k => 兵(4, 4, 90, 34, 20, 8));
            yield return new 场("长枪兵", e, p, 1, 0, 15);
        }
        {
            var e = 空(); var p = 空();
            放(e, 0, 10, k => 兵(0, 3, 90, 26, 18, 7));
            放(e, 15, 5, k => 兵(5, 3, 50, 22, 12, 2, 射击间隔: 2.5f));
            放(p, 0, 5, k => 兵(0, 3, 100, 24, 18, 9));
            放(p, 10, 15, k => 兵(5, 3, 55, 25, 15, 3, 射击间隔: 2.2f, 弹药数: 4));
            yield return new 场("投掷兵", e, p, 1, 0, 16);
        }
        yield return 五十对五十("五十对五十天赋4", 天赋: 4, 马匹: 30, 种子: 17);
        {
            var e = 空(); var p = 空();
            放(e, 0, 10, k => 兵(0, 1 + k % 5, 40, 12, 5, 2));
            放(p, 0, 10, k => 兵(0, 5, 150, 40, 30, 12));
            yield return new 场("天赋3的胜利", e, p, 3, 0, 18);
        }
        yield return 五十对五十("五十对五十撤退", 天赋: 1, 马匹: 10, 种子: 19) with { 撤退步数 = 600 };
        yield return 五十对五十("五十对五十重看", 天赋: 1, 马匹: 40, 种子: 20) with { 重看 = true };
    }

    /// <summary>Fifty a side of every kind, riders among them.</summary>
    public static 场 五十对五十(string 名称, int 天赋, int 马匹, int 种子)
    {
        var e = 空(); var p = 空();
        for (int i = 0; i < 战斗.格数; i++)
        {
            int 行 = i / 5;
            int 种 = 行 switch { 0 or 1 => i % 2 == 0 ? 0 : 2, 2 => 4, 3 or 4 => 5, _ => i % 2 == 0 ? 1 : 3 };
            int 等 = 1 + (i * 7) % 6;
            e[i] = 兵(种, 等, 60 + 10 * 等, 16 + 3 * 等, 8 + 2 * 等, 2 + 等, 射击间隔: 1.5f + (i % 4) * 0.25f);
            p[i] = 兵(种, 等, 65 + 10 * 等, 15 + 3 * 等, 9 + 2 * 等, 2 + 等, 射击间隔: 1.4f + (i % 3) * 0.3f, 弹药数: 6);
        }
        return new 场(名称, e, p, 天赋, 马匹, 种子);
    }

    /// <summary>A living unit at the end: its side, cell, the soldier's hit points and the horse's.</summary>
    public readonly record struct 幸存者(int 阵营, int 格, int 血量, int 马血);

    /// <summary>The outcome of one fight in one line: the fight's seed, who won, the steps, the player's horses
    /// left, every survivor, the account's totals, and what the result paid (money and reputation).</summary>
    public static string 写成(ulong 种子, bool 胜, int 步数, int 马匹, IEnumerable<幸存者> 幸存, 战报 报, (long 钱, int 声望)? 结算 = null)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"seed {种子} {(胜 ? "won" : "lost")} steps {步数} horses {马匹} |");
        foreach (var x in 幸存.OrderBy(x => x.阵营).ThenBy(x => x.格))
            s.Append(CultureInfo.InvariantCulture, $" {x.阵营}.{x.格}:{x.血量}+{x.马血}");
        for (int v = 0; v < 2; v++)
        {
            int 伤 = 0, 杀 = 0;
            for (int i = 0; i < 报.数量; i++)
                if (报.阵营[i] == v) { 伤 += 报.伤害[i]; 杀 += 报.击杀[i]; }
            s.Append(CultureInfo.InvariantCulture, $" | side {v} damage {伤} kills {杀} fell {报.损失人数(v)}");
        }
        if (结算 is var (钱, 声望)) s.Append(CultureInfo.InvariantCulture, $" | money {钱} reputation {声望}");
        return s.ToString();
    }

    /// <summary>The fight's own seed as recorded (the panel draws it from the game's generator).</summary>
    public static ulong 记录的种子(string 名称)
    {
        var 行 = 读取()[名称];
        return ulong.Parse(行.Split(' ')[1], CultureInfo.InvariantCulture);
    }

    /// <summary>The written-down lines by fight name (a replay's line is named with " 重看" after the fight's).</summary>
    public static Dictionary<string, string> 读取()
    {
        var 表 = new Dictionary<string, string>();
        if (!File.Exists(文件)) return 表;
        foreach (var 行 in File.ReadAllLines(文件))
        {
            int t = 行.IndexOf('\t');
            if (t > 0) 表[行[..t]] = 行[(t + 1)..];
        }
        return 表;
    }

    /// <summary>Compares with the record; JUYI_RECORD_BATTLES=1 writes the line instead (only where a fight's rule was
    /// knowingly changed, and said so).</summary>
    public static void 核对(string 名称, string 实际, bool 含结算 = true)
    {
        if (Environment.GetEnvironmentVariable("JUYI_RECORD_BATTLES") == "1")
        {
            lock (typeof(战斗存照))
            {
                var 表 = 读取();
                表[名称] = 实际;
                File.WriteAllLines(文件, 表.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "\t" + kv.Value));
            }
            return;
        }
        Assert.True(读取().TryGetValue(名称, out var 记录), $"no record of {名称}; it fought to: {实际}");
        if (!含结算) 记录 = 记录[..记录.LastIndexOf(" | money ", StringComparison.Ordinal)];
        Assert.Equal(记录, 实际);
    }
}
