using System.Globalization;
using System.Text.RegularExpressions;
using Juyi.Tests.Platform;

namespace Juyi.Tests.Window;

/// <summary>
/// The same battle in the window and headless: `juyi simulate --watch` shows it at 8x in a real window, paced
/// frames and all, and its result page's account must tell the length and the losses `juyi simulate` reports for
/// the same seed.
/// </summary>
public class 战斗窗口测试
{
    // Armies (every soldier counted: the team's and the enemy's sizes), talent, horses, seed.
    [WindowTheory]
    [InlineData("11:1:6,11:2:2", 8, "1:4,2:3", 7, 1, 0, 9)]
    [InlineData("0:3:30,11:5:10", 40, "0:3:25,1:3:20", 45, 4, 20, 4)]
    public void 窗口里打的和无窗口的一样(string 敌人, int 敌人数, string 我方, int 我方人数, int 天赋, int 马匹, int 种子)
    {
        using var dirs = new TempDirs();
        var script = Path.Combine(dirs.Root, "战报.txt");
        File.WriteAllText(script, "wait-for 战报\nprint 战报\nquit\n");
        string[] 军队 = { "--enemy", 敌人, "--team", 我方, "--talent", 天赋.ToString(), "--horses", 马匹.ToString(), "--seed", 种子.ToString() };

        var 窗口 = JuyiProgram.Run(new[] { "simulate", "--watch", "--script", script }.Concat(军队));
        Assert.True(窗口.ExitCode == 0, $"juyi simulate --watch exited {窗口.ExitCode}\n{窗口.Errors}");
        var 无窗口 = JuyiProgram.Run(new[] { "simulate" }.Concat(军队));
        Assert.True(无窗口.ExitCode == 0, 无窗口.Errors);

        var 行 = Regex.Match(无窗口.Output, @"run 1: winner \w+, (\d+\.\d) s, survivors player (\d+) enemy (\d+)");
        Assert.True(行.Success, 无窗口.Output);
        var 报 = 窗口.Output;
        Assert.Contains($"战斗用时{行.Groups[1].Value}秒", 报);
        Assert.Equal(我方人数 - int.Parse(行.Groups[2].Value), 损失(报, "我方"));
        Assert.Equal(敌人数 - int.Parse(行.Groups[3].Value), 损失(报, "敌方"));
    }

    private static int 损失(string 报, string 方)
    {
        if (报.Contains(方 + "无损失")) return 0;
        var m = Regex.Match(报, 方 + @"损失(\d+)人");
        Assert.True(m.Success, 报);
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
