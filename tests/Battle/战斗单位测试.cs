/*
 * Checks how a fighting unit picks targets, mounts, shoots, takes damage, advances and dies, using
 * units taken from a real headless battle. A test builds two teams and opens the battle through
 * the fixture's 开战; it then reads units from 队伍单位, where the first index is the side (0 enemy, 1
 * player) and the second the cell. Battles open paused by default, so many tests call 被攻击 or 选择敌人
 * directly; those that need units to act pass 倍速 1 and step frames. Campaign values such as 马匹 and
 * 天赋 are set before the battle opens, because set-up reads them.
 */
using System.Numerics;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using static 战斗夹具;

public sealed class 战斗单位测试 : IDisposable
{
    private readonly 战斗夹具 f = new();

    public void Dispose() => f.Dispose();

    // Own cell, enemy cells → the nearest front-row target: same column, then higher, then lower; ties go higher.
    [Theory]
    [InlineData(2, new[] { 0, 1, 2, 3, 4 }, 2)]
    [InlineData(2, new[] { 1, 3 }, 3)]
    [InlineData(2, new[] { 0, 1 }, 1)]
    [InlineData(2, new[] { 0, 4 }, 4)]
    [InlineData(0, new[] { 4, 3 }, 3)]
    [InlineData(4, new[] { 0, 1 }, 1)]
    [InlineData(17, new[] { 1, 3 }, 3)] // column 2 from the fourth row
    [InlineData(2, new[] { 7, 12 }, -1)] // nobody in the front row
    public void 近战目标按键选择(int 本格, int[] 敌格, int 预期)
    {
        var 敌人 = 队伍(敌格.Select(i => (i, 兵())).ToArray());
        var zd = f.开战(敌人, 队伍((本格, 兵())));
        // Mode 0 is the melee choice and returns an enemy cell. From cell 17 the column is 17 % 5
        // = 2, so enemies in 1 and 3 are equally near and the higher cell, 3, wins.
        Assert.Equal(预期, zd.队伍单位[1, 本格].选择敌人(0));
    }

    [Fact]
    public void 随机目标可以是任何一格而无效参数没有目标()
    {
        int[] 敌格 = { 3, 17, 49 };
        var zd = f.开战(队伍(敌格.Select(i => (i, 兵())).ToArray()), 队伍((0, 兵())));
        var 单位 = zd.队伍单位[1, 0];
        // Mode 1 draws at random from the occupied cells, whatever their row. With three
        // candidates, 300 draws make it practically certain that an evenly drawn cell turns up, so
        // the set must equal the occupied cells.
        var 选中 = Enumerable.Range(0, 300).Select(_ => 单位.选择敌人(1)).ToHashSet();
        Assert.Equal(敌格.ToHashSet(), 选中);
        Assert.Equal(-1, 单位.选择敌人(2));
    }

    // Horses owned, then the cavalry levels in cells 0, 1, 2 → horse hit points and kinds after set-up.
    [Theory]
    [InlineData(5, new[] { 5, 5 }, new[] { 500, 0 }, new[] { 2, 0 })]
    [InlineData(6, new[] { 5, 5 }, new[] { 500, 500 }, new[] { 2, 2 })]
    [InlineData(0, new[] { 2, 3 }, new[] { 200, 0 }, new[] { 2, 0 })]
    [InlineData(0, new[] { 1, 3 }, new[] { 100, 300 }, new[] { 2, 2 })] // a level-1 mount frees one horse
    [InlineData(-2, new[] { 1, 2 }, new[] { 0, 0 }, new[] { 0, 0 })] // a horse debt dismounts even low levels
    public void 马匹按格子顺序分配(int 马匹, int[] 等级, int[] 马血, int[] 种类)
    {
        // Mounting takes level - 2 horses from what is left, in cell order. With 5 horses the
        // first level-5 rider takes 3 and the second finds only 2, so he starts on foot; with 6
        // both ride. A mount has 100 hit points per level of its rider.
        f.wj.马匹 = 马匹;
        var zd = f.开战(队伍((40, 兵())), 队伍(等级.Select((l, i) => (i, 兵(战斗单位.骑兵, l))).ToArray()));
        for (int i = 0; i < 等级.Length; i++)
        {
            Assert.Equal(马血[i], zd.队伍单位[1, i].临时血量);
            Assert.Equal(种类[i], zd.队伍单位[1, i].小兵类型);
        }
    }

    [Fact]
    public void 敌方骑兵总有一百马血而骑射手下马成为弓手()
    {
        // Enemy mounts ignore both the rider's level and the player's stock. The player's level-5
        // horse archer needs 3 horses, which a new campaign does not have.
        var zd = f.开战(队伍((0, 兵(战斗单位.骑兵, 7)), (1, 兵(战斗单位.骑射手, 1))), 队伍((0, 兵(战斗单位.骑射手, 5))));
        Assert.Equal(100, zd.队伍单位[0, 0].临时血量);
        Assert.Equal(100, zd.队伍单位[0, 1].临时血量);
        Assert.Equal(战斗单位.远程, zd.队伍单位[1, 0].小兵类型);
    }

    // A thrower throws only from rows 0 to 2; a full column of soldiers ahead keeps it where it is.
    [Theory]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(49, false)]
    public void 投掷兵只在前三排投掷(int 格, bool 投掷)
    {
        var 我方 = new List<(int, 小兵)> { (格, 兵(战斗单位.投掷兵, 射击间隔: 0.5f, 弹药数: 10)) };
        // Steps of five stay in one column, so cell 14 gets soldiers in 9 and 4. Their large
        // health keeps them alive, since a gap would let the thrower advance into another row.
        for (int 前 = 格 - 5; 前 >= 0; 前 -= 5) 我方.Add((前, 兵(血量: 100000)));
        var zd = f.开战(队伍((0, 兵(血量: 100000))), 队伍(我方.ToArray()), 倍速: 1);
        f.帧(120);
        var 投掷兵 = zd.队伍单位[1, 格];
        Assert.NotNull(投掷兵);
        // Spent ammunition is the evidence of a throw: two seconds of frames at an interval of 0.5
        // leave time for several.
        Assert.Equal(投掷, 投掷兵.弹药数量 < 10);
    }

    [Fact]
    public void 只有我方计算弹药()
    {
        var 敌方弓手 = 兵(战斗单位.远程, 射击间隔: 0.5f, 弹药数: 0, 血量: 100000);
        var 我方弓手 = 兵(战斗单位.远程, 射击间隔: 0.5f, 弹药数: 3, 血量: 100000);
        var zd = f.开战(队伍((0, 敌方弓手)), 队伍((0, 我方弓手)), 倍速: 1);
        var 敌 = zd.队伍单位[0, 0];
        var 我 = zd.队伍单位[1, 0];
        int 敌射击 = 0, 我射击 = 0;
        // The cooldown climbs while a unit reloads and falls back when it shoots, so a lower value
        // than in the previous frame counts as one shot. The first reading is taken before the
        // loop so that a shot in its first frame counts too.
        float 敌冷却 = 敌.远程冷却, 我冷却 = 我.远程冷却;
        for (int i = 0; i < 600; i++)
        {
            f.帧();
            if (敌.远程冷却 < 敌冷却) 敌射击++;
            if (我.远程冷却 < 我冷却) 我射击++;
            敌冷却 = 敌.远程冷却;
            我冷却 = 我.远程冷却;
        }
        Assert.Equal(3, 我射击);
        Assert.Equal(0, 我.弹药数量);
        // Ten seconds at an interval of 0.5 leave room for about 20 shots; more than 10 from an
        // archer with no ammunition shows that the enemy's stock is not consulted.
        Assert.True(敌射击 > 10, $"the enemy shot {敌射击} times");
        Assert.Equal(0, 敌.弹药数量);
    }

    /// <summary>
    /// The rows fit 0.5 plus 0.005 for each point of attack above agility, held between 0.01 and 1:
    /// 20 against 10 gives 0.55, while 10 against 120 would give -0.05 and is raised to 0.01.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 0.55f)]
    [InlineData(10, 120, 0.01f)]
    [InlineData(120, 10, 1.0f)]
    [InlineData(10, 10, 0.5f)]
    public void 命中率有上下限(int 攻击, int 敏捷, float 预期) =>
        Assert.Equal(预期, 战斗单位.命中率(攻击, 敏捷), 5);

    /// <summary>
    /// Damage is attack less the defence that remains after its reduction: 30 - (25 - 5) = 10. For
    /// 20 against 25 the result would be -5, so the minimum of 1 applies.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 25, 1)]
    [InlineData(20, 5, 25, 1)]
    [InlineData(30, 5, 25, 10)]
    [InlineData(40, 0, 25, 15)]
    public void 伤害至少为一(int 攻击, int 减少防御, int 防御, int 预期) =>
        Assert.Equal(预期, 战斗单位.伤害(攻击, 减少防御, 防御));

    [Fact]
    public void 智力天赋让敌人每次多受五点伤害()
    {
        f.wj.天赋 = 天赋表.智力;
        var zd = f.开战(队伍((0, 兵(防御: 25, 血量: 1000))), 队伍((0, 兵())));
        var 敌 = zd.队伍单位[0, 0];
        Assert.Equal(5, 敌.减少防御);
        Assert.Equal(0, zd.队伍单位[1, 0].减少防御);
        // 130 - (25 - 5) = 110 damage. An attack this far above agility 0 has a hit chance of 1,
        // so the blow cannot miss.
        敌.被攻击(130);
        Assert.Equal(1000 - 110, 敌.xb.血量);
    }

    [Fact]
    public void 马先挡下伤害_马死后骑手下马并更有力()
    {
        f.wj.马匹 = 10;
        var 骑兵 = 兵(战斗单位.骑兵, 等级: 3, 攻击: 50, 血量: 80);
        var zd = f.开战(队伍((0, 兵(血量: 1000))), 队伍((0, 骑兵)));
        var 单位 = zd.队伍单位[1, 0];
        Assert.Equal(300, 单位.临时血量);
        // The bar joins rider and horse, 80 + 300. It is refreshed by frames, not by the hit
        // itself, hence the frame stepped before each later reading.
        Assert.Equal((380f, 380f), (单位.血条.Max, 单位.血条.Value));
        单位.被攻击(200); // p = 1, 200 damage: the horse keeps 100
        Assert.Equal(100, 单位.临时血量);
        f.帧();
        Assert.Equal(180f, 单位.血条.Value);
        单位.被攻击(500); // the horse dies; the rest of the hit is lost
        Assert.Equal(0, 单位.临时血量);
        Assert.Equal(80, 骑兵.血量);
        Assert.Equal(战斗单位.近战, 单位.小兵类型);
        Assert.Equal(10, 单位.减少攻击力);
        Assert.Equal(9, f.wj.马匹);
        f.帧();
        Assert.NotNull(zd.战场.Children.FirstOrDefault(n => n.GameObject.GetComponent<马>() != null));
        // The bar is the rider's alone now.
        Assert.Equal((80f, 80f), (单位.血条.Max, 单位.血条.Value));
    }

    // Horses owned, the rider's level → horses owned after his horse dies: max(level - 2, 1) each, into debt.
    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(0, 2, -1)]
    [InlineData(-1, 1, -2)]
    [InlineData(10, 5, 7)]
    public void 马死一匹_扣等级减二至少一匹_可以欠成负数(int 马匹, int 等级, int 之后)
    {
        f.wj.马匹 = 马匹;
        var zd = f.开战(队伍((0, 兵(血量: 1000))), 队伍((0, 兵(战斗单位.骑兵, 等级: 等级))));
        // A rider who started on foot would cost no horse when hit, so the mount is confirmed
        // first. Level 1 needs 1 - 2 = -1 horses, which is why he still rides with a stock of -1.
        Assert.True(zd.队伍单位[1, 0].临时血量 > 0, "the rider should start mounted");
        zd.队伍单位[1, 0].被攻击(5000);
        Assert.Equal(之后, f.wj.马匹);
    }

    [Fact]
    public void 血量打到零以下时单位阵亡而记录保留负值()
    {
        var 我 = 兵(血量: 5);
        var zd = f.开战(队伍((0, 兵(血量: 1000))), 队伍((0, 我), (1, 兵())));
        zd.队伍单位[1, 0].被攻击(108); // defence 0: 108 damage
        Assert.Equal(0, 我.血量);
        // The cell and the head count are updated within the hit itself, with no frame in between.
        Assert.Null(zd.队伍单位[1, 0]);
        Assert.Equal(1, zd.队伍人数[1]);
        我.血量上限 = 1000; // the stored value is -103, which still reads as 0
        Assert.Equal(0, 我.血量);
    }

    [Fact]
    public void 后排前进一格并滑到格子中心()
    {
        // Cell 7 lies directly behind cell 2 (7 - 5), so the death of the weak soldier in front
        // opens the way.
        var zd = f.开战(队伍((0, 兵(血量: 100000))), 队伍((7, 兵(血量: 100000)), (2, 兵(血量: 1))), 倍速: 1);
        var 后排 = zd.队伍单位[1, 7];
        Assert.Equal(0, 后排.状态);
        zd.队伍单位[1, 2].被攻击(1000);
        f.帧();
        // The unit changes cells in the array at once; only its picture lags behind, starting at
        // an offset from the new cell and sliding to zero while 状态 is 1.
        Assert.Same(后排, zd.队伍单位[1, 2]);
        Assert.Null(zd.队伍单位[1, 7]);
        Assert.Equal(1, 后排.状态);
        Assert.True(后排.rt.MotionOffset.LengthSquared() > 1);
        f.帧(120);
        Assert.Equal(Vector2.Zero, 后排.rt.MotionOffset);
        Assert.NotEqual(1, 后排.状态);
    }

    [Fact]
    public void 长枪兵在第二排出手而刀兵等待()
    {
        // Cells 2 and 3 are held by soldiers too tough to fall, so 7 and 8 stay in the second row
        // and differ only in weapon.
        var zd = f.开战(队伍((2, 兵(血量: 100000))),
            队伍((2, 兵(血量: 100000)), (3, 兵(血量: 100000)), (7, 兵(战斗单位.长枪兵)), (8, 兵())), 倍速: 1);
        f.帧(3);
        var 长枪兵 = zd.队伍单位[1, 7];
        var 刀兵 = zd.队伍单位[1, 8];
        Assert.True(长枪兵.近战冷却 < 1f, "the spearman has struck");
        Assert.Equal(0, 刀兵.状态);
        Assert.Equal(1f, 刀兵.近战冷却);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void 标签在到达中心后的下一帧才落地(bool 有目标)
    {
        // The only other unit starts in the back row, far from the target's column.
        var 敌 = 兵(血量: 1000);
        var zd = f.开战(有目标 ? 队伍((2, 敌)) : 队伍((49, 兵())), 队伍((49, 兵())), 倍速: 1);
        var 标签 = zd.取攻击文字();
        标签.初始化(zd, 200, 1, 2, 2, 0);
        float 每帧 = 投掷物.飞行速度 / 60f;
        // The small tolerance stops rounding from adding a frame: a quotient of 12.0001 gives 12,
        // not 13.
        int 预期帧数 = (int)MathF.Ceiling(标签.偏移.Length() / 每帧 - 1e-3f);
        int 帧数 = 0;
        while (标签.偏移 != Vector2.Zero && 帧数 < 1000)
        {
            f.帧();
            帧数++;
        }
        Assert.Equal(预期帧数, 帧数);
        Assert.True(标签.开始投掷);
        // Arrival alone does no harm. The next frame deals the 200 damage, if the target cell is
        // occupied, then hides the label and frees it for the next caller.
        Assert.Equal(1000, 敌.血量);
        f.帧();
        Assert.False(标签.开始投掷);
        Assert.True(标签.Node.Hidden);
        Assert.Same(标签, zd.取攻击文字());
        Assert.Equal(有目标 ? 800 : 1000, 敌.血量);
    }

    [Fact]
    public void 暂停时单位和标签都不动而马照跑()
    {
        f.wj.马匹 = 10;
        var zd = f.开战(队伍((0, 兵(血量: 100000))), 队伍((7, 兵()), (0, 兵(战斗单位.骑兵, 3))), 倍速: 1);
        zd.队伍单位[1, 0].被攻击(1000);
        f.帧();
        var 马匹 = zd.战场.Children.Select(n => n.GameObject.GetComponent<马>()).First(m => m != null);
        f.wj.倍速 = 0;
        // Changing the setting has no effect on a running battle until this call applies it.
        zd.更新倍速();
        var 位置 = 马匹.rt.AnchoredPosition;
        // The sum of both cooldowns shows a change in either one.
        float 冷却 = zd.队伍单位[0, 0].近战冷却 + zd.队伍单位[0, 0].远程冷却;
        f.帧(10);
        Assert.True(马匹.rt.AnchoredPosition.Y > 位置.Y, "a player's horse runs down the screen");
        Assert.Equal(冷却, zd.队伍单位[0, 0].近战冷却 + zd.队伍单位[0, 0].远程冷却);
        f.帧(60);
        // Gone from the field, back in the pool for the next mount that dies.
        Assert.False(马匹.GameObject.ActiveSelf);
        Assert.DoesNotContain(马匹.Node, zd.战场.Children);
        Assert.Same(马匹.GameObject, 对象池.单例.取出对象(战斗单位.马匹路径));
    }
}
