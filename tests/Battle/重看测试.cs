/*
 * Fights a battle to its result page, replays it, and checks that the replay ends at the same step
 * with the same health in each cell, while the campaign's money, month, horses and reputation stay
 * as they were. 打一场 returns the panel, which stays open behind the result, so one 战斗 object is
 * read before and after the replay.
 */
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Data;
using Juyi.Shell;

/// <summary>"重看本场": the fight again from its start, as it was, without touching the campaign.</summary>
public sealed class 重看测试 : IDisposable
{
    private readonly 战斗夹具 f = new(种子: 3);

    public void Dispose() => f.Dispose();

    private 战斗 打一场(bool 撤退)
    {
        var 表 = 资源.单例;
        var 我方 = new 小兵[战斗.格数];
        var 敌人 = new 小兵[战斗.格数];
        for (int i = 0; i < 12; i++) 我方[i] = 方法.单例.深拷贝(表.势力_等级_小兵[i % 3][2][0]);
        for (int i = 0; i < 12; i++) 敌人[i + 5] = 方法.单例.深拷贝(表.势力_等级_小兵[11 + i % 2][2][0]);
        f.wj.马匹 = 6;
        var zd = f.开战(敌人, 我方, 倍速: 4);
        if (撤退)
        {
            // Lets the fight get under way first, so that its replay has to stop at the retreat
            // and not run on.
            f.帧(20);
            f.撤退(zd);
        }
        f.等结果();
        f.帧(2);
        return zd;
    }

    private static string 血量(小兵[] 队伍) => string.Join(",", 队伍.Select(x => x?.血量.ToString() ?? "-"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void 重看打得和原来一样_战役不变(bool 撤退)
    {
        var zd = 打一场(撤退);
        var 结果 = f.结果;
        int 步数 = zd.步数;
        // Kept as strings, which later changes to the soldiers cannot alter.
        string 我方血量 = 血量(f.wj.队伍), 敌方血量 = 血量(zd.双方队伍[0]);
        var 战役 = (f.wj.钱, f.wj.月, f.wj.马匹, f.wj.声望);

        f.点(结果.获取对象["重看本场"].GameObject);
        Assert.True(zd.重看中);
        Assert.False(结果.g.ActiveSelf);
        for (int i = 0; zd.重看中 && i < 20000; i++) f.帧();

        Assert.False(zd.重看中);
        Assert.True(结果.g.ActiveSelf);
        Assert.Equal(步数, zd.步数);
        Assert.Equal(我方血量, 血量(zd.双方队伍[1]));
        Assert.Equal(敌方血量, 血量(zd.双方队伍[0]));
        Assert.Equal(我方血量, 血量(f.wj.队伍));
        Assert.Equal(战役, (f.wj.钱, f.wj.月, f.wj.马匹, f.wj.声望));
        Assert.Same(结果, f.结果);
        Assert.Equal(1f, f.引擎.Time.TimeScale);
    }

    [Fact]
    public void Esc跳过重看_回到结算()
    {
        快捷键.安装();
        var zd = 打一场(撤退: false);
        f.点(f.结果.获取对象["重看本场"].GameObject);
        f.帧(5);
        int 步数 = zd.步数;
        f.游戏.脚本("key Escape");
        Assert.False(zd.重看中);
        Assert.True(f.结果.g.ActiveSelf);
        // Escape may let a few steps pass, at most 40, but must not play the replay out.
        Assert.InRange(zd.步数, 步数, 步数 + 40);
    }
}
