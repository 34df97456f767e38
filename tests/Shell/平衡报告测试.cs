/*
 * Runs the balance command inside the test process through 跑 and judges it by exit code, report
 * and error text: 0 for a finished report, 1 for faulty tables, 2 for bad arguments. 判格, 解析 and 门槛
 * are also called directly. The threshold test sets up an engine and the shared singletons itself
 * and resets them at the end.
 */
using System.Text.RegularExpressions;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// juyi balance on small cases: the report is the same however many worker processes share the jobs, each measured
/// section ends in its goal lines, a faulty resource folder is refused, and the threshold search gives every level
/// at most the army of the level below it.
/// </summary>
public sealed class 平衡报告测试
{
    /// <summary>
    /// Report and progress go to separate writers, so reports can be compared character by
    /// character while the job counts stay in the error text.
    /// </summary>
    private static (int 退出码, string 输出, string 错误) 跑(params string[] 参数)
    {
        var 输出 = new StringWriter();
        var 错误 = new StringWriter();
        int rc = 平衡报告.命令(参数, 输出, 错误);
        return (rc, 输出.ToString(), 错误.ToString());
    }

    /// <summary>
    /// Section name, its heading, and how its goal lines begin. rivals has an empty list: it sets
    /// no goals.
    /// </summary>
    public static TheoryData<string, string, string[]> 部分 => new()
    {
        { "campaigns", "== Campaign: lazy (one-key buttons, the hall's goal) player, 2 runs of 1 years ==",
            new[] { "1 income [", "2 money [", "5a first capital [", "5b the realm [", "5c war [", "6a no dead end [", "6b no dead end [" } },
        { "kinds", "== Kinds: each kind's wins against a mixed army of its level at equal monthly wages, player side / enemy side (2 fights a side) ==",
            new[] { "3 kinds [" } },
        { "rivals", "== Rivals: the largest faction's share of all holdings, monthly conquest alone, 2 runs ==", new string[0] },
    };

    [Theory]
    [MemberData(nameof(部分))]
    public void 进程数不改结果_以目标收尾(string 部, string 标题, string[] 目标)
    {
        var 一 = 跑("--seeds", "2", "--years", "1", "--only", 部, "--workers", "1");
        var 二 = 跑("--seeds", "2", "--years", "1", "--only", 部, "--workers", "2");
        Assert.Equal(0, 一.退出码);
        Assert.Equal(0, 二.退出码);
        Assert.Equal(一.输出, 二.输出);
        Assert.Contains(标题, 一.输出);
        Assert.Matches(@"balance: \d+/\d+ jobs", 一.错误);
        // The Goals heading must be there even for a section without goals, or the slice would
        // throw. Skip(1) drops the heading, and each line after it counts as a goal.
        var 目标行 = 一.输出[一.输出.IndexOf("== Goals ==", StringComparison.Ordinal)..]
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToList();
        // Each goal says what it asks beside what it found.
        Assert.All(目标行, l => Assert.Matches(@"\[[^\]]+\]: \S", l));
        // The exact count makes a goal missing from the table above fail, too; the order of the
        // lines is left open.
        Assert.Equal(目标.Length, 目标行.Count);
        foreach (var g in 目标) Assert.Contains(目标行, l => Regex.IsMatch(l, $@"^(met|missed|rule): +{Regex.Escape(g)}"));
    }

    /// <summary>
    /// Shares of 75 and 25 still count as 内. With 我 at 50 and 敌 at 10, the enemy side is 边规则 when 镜
    /// is 100 but 越界 when it is 65; with 我 at 90 it is 越界 even at 100.
    /// </summary>
    [Theory]
    [InlineData(false, 50, 50, 100.0, "内", "内")]
    [InlineData(false, 50, 10, 100.0, "内", "边规则")]
    [InlineData(false, 50, 10, 65.0, "内", "越界")]
    [InlineData(false, 90, 10, 100.0, "越界", "越界")]
    [InlineData(true, 100, 0, 100.0, "马规则", "边规则")]
    [InlineData(true, 100, 0, null, "马规则", "越界")]
    [InlineData(false, 75, 25, 100.0, "内", "内")]
    public void 兵种格_只有规则挡住时才算规则(bool 骑, double 我, double 敌, double? 镜, string 我况, string 敌况)
    {
        var (我方, 敌方) = 平衡报告.判格(骑, 我, 敌, 镜);
        Assert.Equal((我况, 敌况), (我方.ToString(), 敌方.ToString()));
    }

    [Theory]
    [InlineData("--only", "everything")]
    [InlineData("--seeds", "0")]
    [InlineData("--years", "x")]
    [InlineData("a", "b")]
    [InlineData("--bogus")]
    public void 不合格的参数被拒绝(params string[] 参数)
    {
        Assert.Null(平衡报告.解析(参数, out var 错误));
        Assert.False(string.IsNullOrEmpty(错误));
        Assert.Equal(2, 跑(参数).退出码);
    }

    [Fact]
    public void 表格有错的目录被拒绝()
    {
        using var 夹具 = new 游戏夹具(额外文件: new Dictionary<string, string>
        {
            ["xml/战斗奖励.xml"] = "<数据><奖励 等级=\"1\" 奖励=\"x\" 招降概率=\"0.5\"/></数据>",
        });
        var r = 跑(夹具.资源, "--only", "rivals", "--workers", "1");
        Assert.Equal(1, r.退出码);
        Assert.Contains("战斗奖励", r.错误);
        // A refused folder leaves the report empty, so it cannot be taken for a short result.
        Assert.Equal("", r.输出);
    }

    [Fact]
    public void 门槛随等级不增()
    {
        var 数据 = Directory.CreateTempSubdirectory("juyi-balance-test-").FullName;
        try
        {
            var 引擎 = 模拟战斗.新引擎(1, 数据);
            资源.单例.初始化资源();
            资源.单例.存档数组 ??= new 玩家[6];
            var n = 平衡测量.门槛(new 平衡军队.目标("hunt", 0, 3), 0, 5, 引擎);
            // Were n[1] already 1, the loop below would only accept 1 at each level and show
            // nothing about falling thresholds.
            Assert.True(n[1] > 1, $"one level-1 soldier wins against the third robber band: {string.Join(",", n)}");
            for (int L = 2; L <= 平衡军队.最高等级; L++)
                Assert.True(n[L] >= 1 && n[L] <= n[L - 1], $"level {L} needs {n[L]}, level {L - 1} {n[L - 1]}");
        }
        finally
        {
            // The singletons outlive the test, so they are reset even after a failure; a folder
            // still in use is left behind instead of failing the run.
            单例重置.全部();
            try { Directory.Delete(数据, true); } catch (IOException) { }
        }
    }
}
