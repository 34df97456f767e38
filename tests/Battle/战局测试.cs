using System.Numerics;
using Juyi.Battle.Model;
using Juyi.Campaign;
using Juyi.Data;
using static 战斗夹具;

/// <summary>The fight's rules on the model alone: no engine, no panel; a test builds the sides and steps.</summary>
public sealed class 战局测试
{
    private static 战局 局(小兵[] 敌人, 小兵[] 我方, int 天赋 = 天赋表.统御, int 马匹 = 0, ulong 种子 = 1) =>
        new(敌人, 我方, 天赋, 马匹, 种子);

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
        var z = 局(队伍(敌格.Select(i => (i, 兵())).ToArray()), 队伍((本格, 兵())));
        Assert.Equal(预期, z.选择敌人(z.格中单位(1, 本格), 0));
    }

    [Fact]
    public void 随机目标可以是任何一格而无效参数没有目标()
    {
        int[] 敌格 = { 3, 17, 49 };
        var z = 局(队伍(敌格.Select(i => (i, 兵())).ToArray()), 队伍((0, 兵())));
        int 我 = z.格中单位(1, 0);
        Assert.Equal(敌格.ToHashSet(), Enumerable.Range(0, 300).Select(_ => z.选择敌人(我, 1)).ToHashSet());
        Assert.Equal(-1, z.选择敌人(我, 2));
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
        var z = 局(队伍((40, 兵())), 队伍(等级.Select((l, i) => (i, 兵(战局.骑兵, l))).ToArray()), 马匹: 马匹);
        for (int i = 0; i < 等级.Length; i++)
        {
            Assert.Equal(马血[i], z.取单位(z.格中单位(1, i)).临时血量);
            Assert.Equal(种类[i], z.取单位(z.格中单位(1, i)).小兵类型);
        }
    }

    [Fact]
    public void 敌方骑兵总有一百马血而骑射手下马成为弓手()
    {
        var z = 局(队伍((0, 兵(战局.骑兵, 7)), (1, 兵(战局.骑射手, 1))), 队伍((0, 兵(战局.骑射手, 5))));
        Assert.Equal(100, z.取单位(z.格中单位(0, 0)).临时血量);
        Assert.Equal(100, z.取单位(z.格中单位(0, 1)).临时血量);
        Assert.Equal(战局.远程, z.取单位(z.格中单位(1, 0)).小兵类型);
    }

    // A thrower throws only from rows 0 to 2; a full column of soldiers ahead keeps it where it is.
    [Theory]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(49, false)]
    public void 投掷兵只在前三排投掷(int 格, bool 投掷)
    {
        var 我方 = new List<(int, 小兵)> { (格, 兵(战局.投掷兵, 射击间隔: 0.5f, 弹药数: 10)) };
        for (int 前 = 格 - 5; 前 >= 0; 前 -= 5) 我方.Add((前, 兵(血量: 100000)));
        var z = 局(队伍((0, 兵(血量: 100000))), 队伍(我方.ToArray()));
        z.打完(120);
        Assert.Equal(投掷, z.取单位(z.格中单位(1, 格)).弹药数量 < 10);
    }

    [Fact]
    public void 只有我方计算弹药()
    {
        var z = 局(队伍((0, 兵(战局.远程, 射击间隔: 0.5f, 弹药数: 0, 血量: 100000))),
            队伍((0, 兵(战局.远程, 射击间隔: 0.5f, 弹药数: 3, 血量: 100000))));
        int[] 射击 = new int[2];
        for (int i = 0; i < 600; i++)
            foreach (var e in z.Step())
                if (e is { 类型: 战局事件类型.出手, 方式: 出手方式.射击 }) 射击[z.取单位(e.单位).阵营]++;
        Assert.Equal(3, 射击[1]);
        Assert.Equal(0, z.取单位(z.格中单位(1, 0)).弹药数量);
        Assert.True(射击[0] > 10, $"the enemy shot {射击[0]} times");
    }

    [Theory]
    [InlineData(20, 10, 0.55f)]
    [InlineData(10, 120, 0.01f)]
    [InlineData(120, 10, 1.0f)]
    [InlineData(10, 10, 0.5f)]
    public void 命中率有上下限(int 攻击, int 敏捷, float 预期) => Assert.Equal(预期, 战局.命中率(攻击, 敏捷), 5);

    [Theory]
    [InlineData(20, 0, 25, 1)]
    [InlineData(20, 5, 25, 1)]
    [InlineData(30, 5, 25, 10)]
    [InlineData(40, 0, 25, 15)]
    public void 伤害至少为一(int 攻击, int 减少防御, int 防御, int 预期) => Assert.Equal(预期, 战局.伤害(攻击, 减少防御, 防御));

    [Fact]
    public void 智力天赋让敌人每次多受五点伤害()
    {
        var 敌 = 兵(防御: 25, 血量: 1000);
        var z = 局(队伍((0, 敌)), 队伍((0, 兵())), 天赋: 天赋表.智力);
        int n = z.格中单位(0, 0);
        Assert.Equal(5, z.取单位(n).减少防御);
        Assert.Equal(0, z.取单位(z.格中单位(1, 0)).减少防御);
        z.被攻击(n, 130);
        Assert.Equal(1000 - 110, z.取单位(n).血量);
        Assert.Equal(1000, 敌.血量);
        z.写回();
        Assert.Equal(1000 - 110, 敌.血量);
    }

    [Fact]
    public void 马先挡下伤害_马死后骑手下马并更有力()
    {
        var 骑兵 = 兵(战局.骑兵, 等级: 3, 攻击: 50, 血量: 80);
        var z = 局(队伍((0, 兵(血量: 1000))), 队伍((0, 骑兵)), 马匹: 10);
        int n = z.格中单位(1, 0);
        Assert.Equal(300, z.取单位(n).临时血量);
        z.被攻击(n, 200); // p = 1, 200 damage: the horse keeps 100
        Assert.Equal(100, z.取单位(n).临时血量);
        z.被攻击(n, 500); // the horse dies; the rest of the hit is lost
        ref readonly var u = ref z.取单位(n);
        Assert.Equal((0, 80, 战局.近战, 10), (u.临时血量, u.血量, u.小兵类型, u.减少攻击力));
        Assert.Equal(9, z.马匹);
    }

    // Horses owned, the rider's level → horses owned after his horse dies: max(level - 2, 1) each, into debt.
    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(0, 2, -1)]
    [InlineData(-1, 1, -2)]
    [InlineData(10, 5, 7)]
    public void 马死一匹_扣等级减二至少一匹_可以欠成负数(int 马匹, int 等级, int 之后)
    {
        var z = 局(队伍((0, 兵(血量: 1000))), 队伍((0, 兵(战局.骑兵, 等级: 等级))), 马匹: 马匹);
        int n = z.格中单位(1, 0);
        Assert.True(z.取单位(n).临时血量 > 0, "the rider should start mounted");
        z.被攻击(n, 5000);
        Assert.Equal(之后, z.马匹);
        Assert.Equal(马匹 - 之后, z.战报.失马);
    }

    [Fact]
    public void 血量打到零以下时单位阵亡而记录保留负值()
    {
        var 我 = 兵(血量: 5);
        var z = 局(队伍((0, 兵(血量: 1000))), 队伍((0, 我), (1, 兵())));
        z.被攻击(z.格中单位(1, 0), 108); // defence 0: 108 damage
        Assert.Equal(-1, z.格中单位(1, 0));
        Assert.Equal(1, z.队伍人数[1]);
        z.写回();
        Assert.Equal(0, 我.血量);
        我.血量上限 = 1000; // the stored value is -103, which still reads as 0
        Assert.Equal(0, 我.血量);
    }

    [Fact]
    public void 后排前进一格并滑到格子中心()
    {
        var z = 局(队伍((0, 兵(血量: 100000))), 队伍((7, 兵(血量: 100000)), (2, 兵(血量: 1))));
        int 后排 = z.格中单位(1, 7);
        z.被攻击(z.格中单位(1, 2), 1000);
        var e = z.Step().ToArray();
        Assert.Contains(new 战局事件(战局事件类型.前进, 后排, -1, 2, default), e);
        Assert.Equal(后排, z.格中单位(1, 2));
        Assert.Equal(-1, z.格中单位(1, 7));
        Assert.Equal(1, z.取单位(后排).状态);
        Assert.Equal(z.格局.中心(1, 7) - z.格局.中心(1, 2), z.取单位(后排).偏移);
        z.打完(120);
        Assert.Equal(Vector2.Zero, z.取单位(后排).偏移);
        Assert.NotEqual(1, z.取单位(后排).状态);
    }

    [Fact]
    public void 长枪兵在第二排出手而刀兵等待()
    {
        var z = 局(队伍((2, 兵(血量: 100000))),
            队伍((2, 兵(血量: 100000)), (3, 兵(血量: 100000)), (7, 兵(战局.长枪兵)), (8, 兵())));
        z.打完(3);
        Assert.True(z.取单位(z.格中单位(1, 7)).近战冷却 < 1f, "the spearman has struck");
        Assert.Equal((0, 1f), (z.取单位(z.格中单位(1, 8)).状态, z.取单位(z.格中单位(1, 8)).近战冷却));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void 标签在到达中心后的下一步才落地(bool 有目标)
    {
        // A spearman's blow from cell 7 at enemy cell 2 (when there is a target there); nothing else reaches it.
        var 敌 = 兵(血量: 1000, 敏捷: -1000);
        var z = 局(有目标 ? 队伍((2, 敌)) : 队伍((49, 兵(血量: 1000))), 队伍((7, 兵(战局.长枪兵, 攻击: 200)), (2, 兵(血量: 100000))));
        float 每步 = 战局.飞行速度 / 60f;
        var 距离 = (z.格局.中心(1, 7) - z.格局.中心(0, 2)).Length();
        int 枪兵 = z.格中单位(1, 7), 标签 = -1, 发出 = -1, 落地 = -1, 伤害 = 0;
        for (int s = 1; s < 200 && 落地 < 0; s++)
        {
            var 事件 = z.Step();
            for (int j = 0; j < 事件.Length; j++)
            {
                var e = 事件[j];
                if (e.类型 == 战局事件类型.出手 && e.单位 == 枪兵 && 发出 < 0) (标签, 发出) = (e.投掷物, s);
                if (e.类型 == 战局事件类型.落地 && e.投掷物 == 标签 && 落地 < 0)
                {
                    落地 = s;
                    if (j + 1 < 事件.Length && 事件[j + 1].类型 == 战局事件类型.命中) 伤害 = 事件[j + 1].数值;
                }
            }
        }
        if (!有目标)
        {
            Assert.Equal(-1, 发出); // no front-row target (the enemy takes longer to come forward): the spearman waits
            return;
        }
        // Flying from the step it was sent (which moves it once), it reaches the centre, then lands a step later.
        Assert.Equal((int)MathF.Ceiling(距离 / 每步 - 1e-3f), 落地 - 发出);
        Assert.Equal(200, 伤害);
    }

    // Read after any step, a unit's cooldowns are what adding 1/60 a step gives: the melee one from 0 after its
    // blow (from the step after next, while under 1), the ranged one from 0 after its shot (every step it cannot
    // shoot). Read after every step for 200 steps, then once 200 steps later. Kind, cell (a column of comrades
    // ahead), ammunition.
    [Theory]
    [InlineData(战局.近战, 2, 0)]
    [InlineData(战局.远程, 2, 3)] // blows and shots, then out of arrows
    [InlineData(战局.骑射手, 7, 3)] // behind a comrade: shots only
    [InlineData(战局.投掷兵, 22, 3)] // too far back to throw: its count runs all along
    public void 冷却每步读来都是逐步累加的值(int 种类, int 格, int 弹药)
    {
        var 我方 = new List<(int, 小兵)> { (格, 兵(种类, 5, 血量: 100000, 敏捷: 1000, 射击间隔: 0.7f, 弹药数: 弹药)) };
        for (int 前 = 格 - 5; 前 >= 0; 前 -= 5) 我方.Add((前, 兵(血量: 100000)));
        var z = 局(队伍((2, 兵(血量: 100000, 攻击: 1))), 队伍(我方.ToArray()), 马匹: 10);
        int n = z.格中单位(1, 格);
        int 砍步 = -1, 射步 = 0;
        for (int 步 = 1; 步 <= 400; 步++)
        {
            foreach (var e in z.Step())
                if (e is { 类型: 战局事件类型.出手 } && e.单位 == n)
                {
                    if (e.方式 is 出手方式.近战 or 出手方式.冲锋) 砍步 = 步;
                    else 射步 = 步;
                }
            if (步 > 200 && 步 < 400) continue;
            ref readonly var u = ref z.取单位(n);
            bool 能射 = u.弹药数量 >= 1 && (种类 != 战局.投掷兵 || 格 <= 战局.投掷最远格);
            float 近 = 1f, 远 = 0f;
            if (砍步 >= 0)
            {
                近 = 0f;
                for (int k = 砍步 + 2; k <= 步; k++) if (近 < 1f) 近 += 战局.步长;
            }
            if (种类 != 战局.近战)
                for (int k = 射步 + 1; k <= 步; k++) if (!(远 >= 0.7f && 能射)) 远 += 战局.步长;
            Assert.Equal((步, 近, 远), (步, u.近战冷却, u.远程冷却));
        }
        Assert.Equal(格 < 战局.列数, 砍步 > 0);
        Assert.Equal(种类 is 战局.远程 or 战局.骑射手, 射步 > 0);
    }

    [Fact]
    public void 一步不分配内存()
    {
        var 敌 = new 小兵[战局.格数];
        var 我 = new 小兵[战局.格数];
        for (int i = 0; i < 战局.格数; i++)
        {
            敌[i] = 兵(i % 6, 3, 200, 30, 10, 5, 射击间隔: 1f, 弹药数: 5);
            我[i] = 兵(i % 6, 3, 200, 30, 10, 5, 射击间隔: 1.2f, 弹药数: 5);
        }
        var z = 局(敌, 我, 马匹: 100);
        z.打完(30);
        long 前 = GC.GetAllocatedBytesForCurrentThread();
        z.打完(int.MaxValue);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - 前);
        Assert.True(z.已结束);
    }
}
