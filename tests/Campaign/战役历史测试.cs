/*
 * Checks the month-by-month history file against the campaign that writes it. Each test opens a
 * game on a temporary directory, puts a new 玩家 in slot 0 through 开局, advances months with 时间增加,
 * and compares the records with the file's lines. The directory outlives a single game, so a test
 * can prepare the file beforehand or open a second game on it.
 */
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;

/// <summary>The history beside the save: a record a month, running totals, and a file that is missing, damaged or
/// from another road starts again from the month at hand without stopping the campaign.</summary>
public sealed class 战役历史测试 : IDisposable
{
    private readonly string _数据 = Directory.CreateTempSubdirectory("juyi-history-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_数据, true); } catch (IOException) { }
    }

    private 玩家 开局(游戏夹具 f)
    {
        资源.单例.初始化资源();
        var wj = new 玩家 { 天赋 = 天赋表.统御, 钱 = 1000 };
        资源.单例.存档数组[0] = wj;
        资源.单例.存档索引 = 0;
        return wj;
    }

    private string 文件 => 战役历史.路径(_数据, 0);

    [Fact]
    public void 每月一条_合计跟着战斗走_另开一局从头记()
    {
        using var f = new 游戏夹具(数据: _数据);
        var wj = 开局(f);
        战役历史.新开(0);
        wj.时间增加(1);
        战役历史.记战斗(wj, true);
        战役历史.记攻占(wj);
        战役历史.记阵亡(wj, 3);
        wj.时间增加(1);
        战役历史.记战斗(wj, false);
        var 月 = 战役历史.月份(wj);
        Assert.Equal(new[] { 1, 2 }, 月.Select(m => m.月));
        // Events go into the record written at the next month's turn: month 1 was written before
        // the fight, so the victory, the capture and the three fallen appear under month 2.
        Assert.Equal((0, 0, 0, 0), (月[0].胜, 月[0].负, 月[0].阵亡, 月[0].攻占));
        Assert.Equal((1, 0, 3, 1), (月[1].胜, 月[1].负, 月[1].阵亡, 月[1].攻占));
        Assert.Equal(wj.势力列表.Select(玩家.持有), 月[1].持有);
        // The defeat came after month 2 was written; it has no record yet but already counts in
        // the totals.
        Assert.Equal((1, 1, 3, 1), 战役历史.合计(wj));
        Assert.Equal(2, File.ReadAllLines(文件).Length);
        战役历史.新开(0);
        Assert.False(File.Exists(文件));
        Assert.Empty(战役历史.月份(wj));
    }

    [Theory]
    [InlineData("damaged", "{\"年\":0,\"月\":1,\"持有\":[1]}\nnot a record\n")]
    [InlineData("out of order", "{\"年\":0,\"月\":5,\"持有\":[1]}\n{\"年\":0,\"月\":2,\"持有\":[1]}\n")]
    [InlineData("a directory", null)]
    public void 坏的历史从这个月重新开始(string 名, string 内容)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(文件)!);
        // A directory in the file's place can be neither read nor written as a file.
        if (内容 == null) Directory.CreateDirectory(文件);
        else File.WriteAllText(文件, 内容);
        using var f = new 游戏夹具(数据: _数据);
        var wj = 开局(f);
        wj.年 = 3;
        wj.时间增加(1);
        Assert.Equal(1, wj.月);
        var 月 = 战役历史.月份(wj);
        Assert.True(月.Count == 1 && 月[0].年 == 3, 名);
        if (内容 != null) Assert.Single(File.ReadAllLines(文件));
    }

    [Fact]
    public void 读回较早的存档_其后的月份去掉()
    {
        using (var f = new 游戏夹具(数据: _数据))
        {
            var wj = 开局(f);
            for (int i = 0; i < 5; i++) wj.时间增加(1);
        }
        using (var f = new 游戏夹具(数据: _数据))
        {
            var wj = 开局(f);
            // The first game wrote months 1 to 5. Going on from month 2 keeps 1 and 2, drops the
            // old 3 to 5 and writes a new 3.
            wj.月 = 2;
            wj.时间增加(1);
            Assert.Equal(new[] { 1, 2, 3 }, 战役历史.月份(wj).Select(m => m.月));
            Assert.Equal(3, File.ReadAllLines(文件).Length);
        }
    }
}
