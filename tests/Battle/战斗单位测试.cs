using System.Numerics;
using Juyi.Battle;
using Juyi.Battle.Model;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using static 战斗夹具;

/// <summary>The cards as views of the fight's units: bars, horses running off, gliding, the pause.</summary>
public sealed class 战斗单位测试 : IDisposable
{
    private readonly 战斗夹具 f = new();

    public void Dispose() => f.Dispose();

    // Frames until the condition holds (at most n).
    private void 直到(Func<bool> 条件, int n = 600)
    {
        for (int i = 0; i < n && !条件(); i++) f.帧();
        Assert.True(条件());
    }

    [Fact]
    public void 马死后马匹跑开_血条只剩骑手的_战斗结束时扣马()
    {
        f.wj.马匹 = 10;
        var 骑兵 = 兵(战局.骑兵, 等级: 3, 攻击: 50, 血量: 80);
        // The enemy's blow always lands (attack far above agility) and kills a horse of 300 at once.
        var zd = f.开战(队伍((0, 兵(攻击: 1000, 血量: 100000))), 队伍((0, 骑兵)), 倍速: 1);
        var 单位 = zd.队伍单位[1, 0];
        Assert.Equal((380f, 380f), (单位.血条.Max, 单位.血条.Value));
        直到(() => 单位.临时血量 == 0);
        Assert.Equal(战斗单位.近战, 单位.小兵类型);
        Assert.Equal((80f, 80f), (单位.血条.Max, 单位.血条.Value));
        f.帧();
        Assert.NotNull(zd.战场.Children.FirstOrDefault(n => n.GameObject.GetComponent<马>() != null));
        // The campaign's horses and soldiers change when the fight ends: the next blow kills the rider.
        Assert.Equal(10, f.wj.马匹);
        f.等结果();
        Assert.Equal(9, f.wj.马匹);
        Assert.Equal(0, 骑兵.血量);
    }

    [Fact]
    public void 后排卡片进到前格并滑到格子中心()
    {
        var zd = f.开战(队伍((0, 兵(攻击: 1000, 血量: 100000))), 队伍((7, 兵(血量: 100000)), (2, 兵(血量: 1))), 倍速: 1);
        var 后排 = zd.队伍单位[1, 7];
        直到(() => zd.队伍单位[1, 2] == 后排);
        Assert.Null(zd.队伍单位[1, 7]);
        Assert.Same(zd.队伍父级[1, 2], 后排.t.Parent);
        Assert.True(后排.t.MotionOffset.LengthSquared() > 1);
        f.帧(120);
        Assert.Equal(Vector2.Zero, 后排.t.MotionOffset);
    }

    [Fact]
    public void 暂停时单位和标签都不动而马照跑()
    {
        f.wj.马匹 = 10;
        var zd = f.开战(队伍((0, 兵(攻击: 1000, 血量: 100000))), 队伍((7, 兵()), (0, 兵(战局.骑兵, 3, 血量: 100000))), 倍速: 1);
        马 马匹 = null;
        直到(() => (马匹 = zd.战场.Children.Select(n => n.GameObject.GetComponent<马>()).FirstOrDefault(m => m != null)) != null);
        f.wj.倍速 = 0;
        zd.更新倍速();
        var 位置 = 马匹.rt.AnchoredPosition;
        float 冷却 = zd.队伍单位[0, 0].近战冷却 + zd.队伍单位[0, 0].远程冷却;
        int 步数 = zd.步数;
        f.帧(10);
        Assert.True(马匹.rt.AnchoredPosition.Y > 位置.Y, "a player's horse runs down the screen");
        Assert.Equal(冷却, zd.队伍单位[0, 0].近战冷却 + zd.队伍单位[0, 0].远程冷却);
        Assert.Equal(步数, zd.步数);
        f.帧(60);
        // Gone from the field, back in the pool for the next mount that dies.
        Assert.False(马匹.GameObject.ActiveSelf);
        Assert.DoesNotContain(马匹.Node, zd.战场.Children);
        Assert.Same(马匹.GameObject, 对象池.单例.取出对象(战斗单位.马匹路径));
    }

    [Fact]
    public void 飞行中的标签在发出者与目标格之间_落地后收起()
    {
        var zd = f.开战(队伍((2, 兵(血量: 100000))), 队伍((7, 兵(战局.长枪兵, 血量: 100000)), (2, 兵(血量: 100000))), 倍速: 1);
        var 局 = zd.局;
        投掷物 标签 = null;
        直到(() => (标签 = zd.战场.Children.Select(n => n.GameObject.GetComponent<投掷物>()).FirstOrDefault(p => p is { 开始投掷: true })) != null);
        // On its way: between the centres of the sender's cell and its target's, on the field.
        var 靶 = zd.队伍父级[标签.被攻击阵营, 标签.敌人位置].WorldPosition;
        Assert.False(标签.Node.Hidden);
        Assert.True(Vector2.Distance(标签.Node.WorldPosition, 靶) > 1);
        直到(() => !标签.开始投掷, 120);
        Assert.True(标签.Node.Hidden);
        Assert.True(局.步数 > 0);
    }
}
