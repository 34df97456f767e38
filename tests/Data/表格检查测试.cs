/*
 * Runs the table checker on the shipped tables, which must pass, and on copies damaged in one
 * place, which must fail with a message naming the file and the cause. 坏表格 copies the resources to
 * a temporary folder, edits one XML file by regular expression, and then sends the folder through
 * both the command and the data hub's loading, so the two cannot drift apart. The shipped files
 * are only read. Folders made on the way are listed in _临时 and deleted when the test ends.
 */
using System.Text.RegularExpressions;
using Juyi.Data;
using Juyi.Shell;

public class 表格检查测试 : IDisposable
{
    /// <summary>
    /// Filled by 复制资源 and emptied from disk in Dispose, which xUnit also calls after a failed test.
    /// </summary>
    private readonly List<string> _临时 = new();

    public void Dispose()
    {
        foreach (var d in _临时) Directory.Delete(d, true);
    }

    /// <summary>A copy of the shipped tables, templates and deployment settings in a temporary folder, removed by the caller's list.</summary>
    public static string 复制资源(List<string> 临时)
    {
        // The random part of the name keeps tests that run at the same time out of each other's
        // folders.
        var 目录 = Path.Combine(Path.GetTempPath(), "juyi-tables-" + Guid.NewGuid().ToString("N"));
        foreach (var 子 in new[] { "xml", "UI" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(游戏夹具.资源目录, 子), "*", SearchOption.AllDirectories))
            {
                // The path below the resource folder is kept, so xml/势力.xml lands in xml/势力.xml of
                // the copy, where the checker looks for it.
                var 到 = Path.Combine(目录, Path.GetRelativePath(游戏夹具.资源目录, f));
                // File.Copy does not create folders. This also creates the root that the settings
                // file needs after the loop.
                Directory.CreateDirectory(Path.GetDirectoryName(到)!);
                File.Copy(f, 到);
            }
        File.Copy(Path.Combine(游戏夹具.资源目录, 部署设置.文件), Path.Combine(目录, 部署设置.文件));
        临时.Add(目录);
        return 目录;
    }

    [Fact]
    public void 随游戏发布的表格没有问题()
    {
        // The direct call lists problems, while the command turns them into an exit code: 0 for
        // none, 1 for a failure. Both have to agree that the shipped tables pass.
        Assert.Empty(表格检查.检查(游戏夹具.资源目录));

        var 输出 = new StringWriter();
        Assert.Equal(0, 启动检查.命令(new[] { 游戏夹具.资源目录 }, 输出));
        Assert.StartsWith("OK: 7 tables, ", 输出.ToString());
    }

    [Fact]
    public void 命令_没有目录时失败()
    {
        var 输出 = new StringWriter();
        // A missing folder is reported as text with exit code 1 and does not escape as an
        // exception.
        Assert.Equal(1, 启动检查.命令(new[] { Path.Combine(Path.GetTempPath(), "juyi-nowhere") }, 输出));
        Assert.Contains("no such folder", 输出.ToString());
    }

    // File, a pattern in it, its replacement (every match), and a fault the checker must report.
    public static TheoryData<string, string, string, string> 破坏 => new()
    {
        { "势力", @"\s*<势力 索引=""10""[^>]*/>", "", "xml/势力.xml: faction 10 (the choice of no faction) is missing" },
        { "势力", @"索引=""10""", @"索引=""11""", "row 11 has 索引 11; factions must run 0, 1, 2, … in order without gaps" },
        { "势力", @"(名称=""汉国""[^/]*)村庄=""\d+""", @"$1村庄=""-1""", "line 5 <势力>: holdings cannot be negative" },
        { "招募概率", @"大保底=""8""", @"大保底=""9""", "pool 5: guarantee level 9 has no soldier in group 0 (梁山)" },
        { "招募概率", @"等级=""3"" 概率=""0.1""", @"等级=""3"" 概率=""0.0""", "pool 0: the chances add up to 0.9, not 1; a draw past the sum gives the last listed level, 3" },
        { "招募概率", @"等级=""3"" 概率=""0.1""", @"等级=""3"" 概率=""0.2""", "pool 0: the chances add up to 1.1, not 1; levels listed after the running sum reaches 1 are never drawn" },
        { "招募概率", @"单抽价格=""100""", @"单抽价格=""0""", "pool 0 is paid with money and needs prices above 0" },
        { "招募概率", @"<场所 编号=""6""", @"<场所 编号=""7""", "xml/招募概率.xml: pool 6 is missing" },
        { "兵种", @"\s*<兵 索引=""31[56]""[^>]*/>", "", "group 3 has level 7 but no level 8 to merge ten into" },
        { "兵种", @"\s*<兵 索引=""31[56]""[^>]*/>", "", "pool 5: guarantee level 8 has no soldier in group 3 (赵国)" },
        { "兵种", @"射击文字=""箭"" 工资=""5""", @"工资=""5""", "line 8 <兵>: a shooter needs 射击文字" },
        { "兵种", @"种类=""4""", @"种类=""7""", "kind 7 is not one of 0 to 5" },
        { "兵种", @"<兵 索引=""1"" ", @"<兵 索引=""1"" 势力=""5"" ", "势力 5 differs from its group 0" },
        { "兵种", @"\s*<兵 索引=""110[12]""[^>]*/>", "", "the trading-run ambush needs level-1 soldiers of group 11 (强盗)" },
        { "兵种", @"<兵 索引=""1"" ", @"<!-- 注释 --><兵 索引=""1"" ", "only elements may stand inside <势力>, found a comment" },
        { "战争", @"数量=""20"" 等级=""8""", @"数量=""41"" 等级=""8""", "faction 0 action 5 has 51 soldiers, more than the 50 cells" },
        { "战争", @"数量=""8"" 等级=""7""", @"数量=""8"" 等级=""9""", "group 0 (梁山) has no soldier of level 9" },
        { "战争", @"<行为 编号=""5""", @"<行为 编号=""6""", "faction 0 has no action 5" },
        { "战争", @"势力索引=""9""", @"势力索引=""10""", "faction 9 can be attacked but has no rule" },
        { "遭遇战", @"索引=""1"" 数量=""5""", @"索引=""99"" 数量=""5""", "line 7 <兵>: soldier 99 does not exist" },
        { "遭遇战", @"<(/?)梁山>", "<$1水泊>", "水泊 is not a faction name" },
        { "遭遇战", @"<(/?)梁山>", "<$1水泊>", "faction 梁山 can be attacked but has no skirmish teams" },
        { "遭遇战", @"索引=""2"" 数量=""2""", @"索引=""2"" 数量=""0""", "count 0 must be 1 or more" },
        { "赚钱", @"人数=""2-4""", @"人数=""5-5""", "range 5-5: from 5 to 4 soldiers come" },
        { "赚钱", @"人数=""2-4""", @"人数=""30-60""", "up to 59 soldiers do not fit into 50 cells" },
        { "赚钱", @"人数=""2-4""", @"人数=""二到五""", "range \"二到五\" is not two integers joined by -" },
        { "赚钱", @"\s*<难度 编号=""9"" 名称=""九级劫匪"">[^/]*/>[^/]*/>[^/]*/>\s*</难度>", "", "job 0 has no difficulty 9" },
        { "赚钱", @"数量=""3"" 等级=""1""", @"数量=""很多"" 等级=""1""", "attribute 1 \"很多\" is not an integer" },
        { "战斗奖励", @"\s*<奖励 等级=""8""[^>]*/>", "", "level 8 has soldiers but no reward row" },
        // Values whose sums would overflow, and a text no save can store.
        { "势力", @"(名称=""梁山""[^/]*)村庄=""\d+""", @"$1村庄=""2147483647""", "line 4 <势力>: holdings above 1000000 cannot be added up safely" },
        { "兵种", @"攻击文字=""砍"" 工资=""4""", @"攻击文字=""砍"" 工资=""2147483647""", "line 7 <兵>: 工资 1073741824 is above 1000000; the wage bill would overflow" },
        { "兵种", @"名称=""梁山喽啰""", "名称=\"" + new string('喽', 70_000) + "\"", "line 7 <兵>: 名称 is longer than the 65536 characters a save can store" },
        { "战斗奖励", @"招降概率=""0.95""", @"招降概率=""1.5""", "surrender chance 1.5 is not between 0 and 1" },
        { "战争", @"^[\s\S]*$", "", "xml/战争.xml: malformed XML: Root element is missing" },
    };

    /// <summary>
    /// The rows also document rules of the tables. The end of a 人数 range is exclusive: 5-5 would
    /// mean from 5 to 4 soldiers, and 30-60 brings up to 59, more than the 50 cells. Chances must
    /// add up to 1, so changing one of 0.1 to 0.0 leaves 0.9.
    /// </summary>
    [Theory]
    [MemberData(nameof(破坏))]
    public void 坏表格_报出文件位置与原因(string 表, string 模式, string 替换, string 问题)
    {
        var 目录 = 复制资源(_临时);
        var 文件 = Path.Combine(目录, "xml", 表 + ".xml");
        var 原文 = File.ReadAllText(文件);
        // $1 puts back what the group captured. The 汉国 row keeps its text up to 村庄 and only that
        // number becomes -1.
        var 改后 = Regex.Replace(原文, 模式, 替换);
        // Fails when a pattern no longer matches the shipped table; without this, a later edit of
        // the tables would leave the case testing an undamaged file.
        Assert.NotEqual(原文, 改后);
        File.WriteAllText(文件, 改后);

        var 输出 = new StringWriter();
        Assert.Equal(1, 启动检查.命令(new[] { 目录 }, 输出));
        // Looks for the message anywhere in the output, because one edit can cause several faults:
        // renaming 梁山 in 遭遇战 gives both an unknown faction and a faction without teams.
        Assert.Contains(问题, 输出.ToString());
        Assert.Contains($"xml/{表}.xml: ", 输出.ToString());

        // The data hub runs the same check: what validate rejects never reaches a campaign.
        using var 夹具 = new 游戏夹具(资源: 目录);
        var e = Assert.Throws<表格错误>(() => 资源.单例.初始化资源());
        // The exception carries the whole list of problems, so the expected one need not come
        // first. The fixture is disposed at the end of this method, before Dispose deletes the
        // folder it reads.
        Assert.Contains(e.全部问题, q => q.ToString().Contains(问题));
    }

    [Fact]
    public void 缺少的表格_报出文件()
    {
        var 目录 = 复制资源(_临时);
        File.Delete(Path.Combine(目录, "xml", "战争.xml"));
        var 问题 = 表格检查.检查(目录);
        // Assert.Single demands exactly one problem: the absent file must not set off further
        // reports from checks that depend on it. There is no line number, since there is no file
        // to point into.
        Assert.Equal("xml/战争.xml: file is missing", Assert.Single(问题).ToString());
    }
}
