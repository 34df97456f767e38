using Juyi.Shell;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Juyi.Battle;

/// <summary>
/// The first raid of a campaign, fought in the real battle through the simulator with every faction's merchant
/// guard from the shipped war table: a dozen fresh recruits (two of them level 2) must win it, five must not.
/// </summary>
public sealed class 偷袭商人测试
{
    /// <summary>The merchant guard of a faction as a simulator army: group:level:count entries.</summary>
    private static string 商队护卫(int 势力)
    {
        var 表 = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "resources", "xml", "战争.xml"));
        var 规则 = 表.Root.Elements("规则").Single(r => (int)r.Attribute("势力索引") == 势力);
        var 行为 = 规则.Elements("行为").Single(a => (int)a.Attribute("编号") == 0);
        return string.Join(",", 行为.Elements("兵").Select(b => $"{规则.Attribute("兵源").Value}:{b.Attribute("等级").Value}:{b.Attribute("数量").Value}"));
    }

    private static int 胜场(string 敌人, string 我方, int 场数)
    {
        var 输出 = new StringWriter();
        Assert.Equal(0, 模拟战斗.命令(new[] { "--enemy", 敌人, "--team", 我方, "--runs", 场数.ToString(), "--seed", "7" }, 输出, new StringWriter()));
        return int.Parse(Regex.Match(输出.ToString(), @"win rate .*\((\d+)/").Groups[1].Value);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void 十二个新兵打得赢_五个打不赢(int 势力)
    {
        var 敌人 = 商队护卫(势力);
        Assert.True(胜场(敌人, "10:1:10,10:2:2", 5) >= 4, $"a dozen recruits lose to faction {势力}'s merchant guard {敌人}");
        Assert.True(胜场(敌人, "10:1:5", 5) <= 1, $"five recruits beat faction {势力}'s merchant guard {敌人}");
    }
}
