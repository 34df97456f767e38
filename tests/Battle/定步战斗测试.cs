using Juyi.Platform;
using Juyi.Battle;
using Juyi.Data;

/// <summary>
/// A fight's course hangs on the seed and the two teams only: frame lengths, the chosen speed and pauses change
/// how fast it is shown, never who wins, how many steps it takes or who is left standing.
/// </summary>
public sealed class 定步战斗测试
{
    /// <summary>Frame lengths in seconds, repeated in turn, and the speed setting.</summary>
    public static TheoryData<float[], int> 帧率与倍速 => new()
    {
        { new[] { 1f / 60f }, 1 },
        { new[] { 1f / 60f }, 4 },
        { new[] { 1f / 144f }, 2 },
        { new[] { 1f / 30f, 1f / 90f, 0.05f }, 3 },
        { new[] { 0.0166666f }, 4 }, // a window's frame: a whole number of clock ticks
    };

    private readonly record struct 经过(bool 胜, int 步数, string 幸存);

    private static 经过 打(float[] 帧长, int 倍速, int 暂停间隔 = 0)
    {
        using var f = new 战斗夹具(种子: 5);
        var 表 = 资源.单例;
        var 我方 = new 小兵[战斗.格数];
        var 敌人 = new 小兵[战斗.格数];
        // Archers, spearmen and riders of the table on both sides: ranged fire, random targets and horses all draw.
        for (int i = 0; i < 20; i++) 我方[i] = 方法.单例.深拷贝(表.势力_等级_小兵[i % 3][3][i % 表.势力_等级_小兵[i % 3][3].Count]);
        for (int i = 0; i < 20; i++) 敌人[i + 10] = 方法.单例.深拷贝(表.势力_等级_小兵[11 + i % 3][3][0]);
        f.wj.马匹 = 20;
        var zd = f.开战(敌人, 我方, 倍速: 倍速);
        for (int n = 0; !zd.已结束 && n < 200000; n++)
        {
            if (暂停间隔 > 0 && n % 暂停间隔 == 0)
            {
                f.wj.倍速 = 0;
                zd.更新倍速();
                int 步 = zd.步数;
                for (int k = 0; k < 7; k++) f.引擎.Step(帧长[k % 帧长.Length]);
                Assert.Equal(步, zd.步数);
                f.wj.倍速 = 倍速;
                zd.更新倍速();
            }
            f.引擎.Step(帧长[n % 帧长.Length]);
        }
        Assert.True(zd.已结束);
        var 幸存 = string.Join(",", 我方.Where(x => x != null).Select(x => x.血量));
        return new 经过(zd.队伍人数[0] == 0, zd.步数, 幸存);
    }

    [Theory]
    [MemberData(nameof(帧率与倍速))]
    public void 同一场战斗不随帧率和倍速改变(float[] 帧长, int 倍速)
    {
        var 基准 = 打(new[] { 1f / 60f }, 1);
        Assert.Equal(基准, 打(帧长, 倍速));
    }

    [Fact]
    public void 暂停不改变战斗经过() => Assert.Equal(打(new[] { 1f / 60f }, 2), 打(new[] { 1f / 60f }, 2, 暂停间隔: 37));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 8)]
    public void 每帧走的步数是倍率(int 倍速, int 步数)
    {
        using var f = new 战斗夹具();
        var zd = f.开战(战斗夹具.队伍((0, 战斗夹具.兵(血量: 100000))), 战斗夹具.队伍((0, 战斗夹具.兵(血量: 100000))), 倍速: 倍速);
        int 前 = zd.步数;
        f.帧(10);
        Assert.Equal(10 * 步数, zd.步数 - 前);
    }
}
