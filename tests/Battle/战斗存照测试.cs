/*
 * Checks the recorded fights twice against the same stored lines: once fought frame by frame on
 * the battle panel, once run on the battle model alone. Both classes take their cases from
 * 战斗存照.全部, gather the survivors of both sides, and let 战斗存照 build the line and compare it under
 * the case's name.
 */
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Battle.Model;
using Juyi.Data;

/// <summary>The recorded fights, fought on the battle panel as a player's battle is (frames at 8x, then the result).</summary>
public sealed class 战斗存照测试
{
    public static TheoryData<战斗存照.场> 场次 => new(战斗存照.全部());

    [Theory]
    [MemberData(nameof(场次))]
    public void 面板上打出记录的结果(战斗存照.场 场)
    {
        using var f = new 战斗夹具(场.种子);
        f.wj.天赋 = 场.天赋;
        f.wj.马匹 = 场.马匹;
        var zd = f.开战(场.敌人, 场.我方, 倍速: 0);
        f.wj.倍速 = 4;
        zd.更新倍速();
        for (int n = 0; !zd.已结束 && n < 100000; n++)
        {
            // A negative 撤退步数 means no retreat. Steps are looked at only between frames, so the
            // retreat falls on the first frame boundary at or past that step.
            if (场.撤退步数 >= 0 && zd.步数 >= 场.撤退步数)
            {
                zd.战斗结束(1);
                break;
            }
            f.帧();
        }
        Assert.True(zd.已结束);
        f.等结果();
        战斗存照.核对(场.名称, 写成(zd, f));
        if (!场.重看) return;

        zd.重看();
        for (int n = 0; zd.重看中 && n < 100000; n++) f.帧();
        Assert.False(zd.重看中);
        战斗存照.核对(场.名称 + " 重看", 写成(zd, f));
    }

    private static string 写成(战斗 zd, 战斗夹具 f)
    {
        var 幸存 = new List<战斗存照.幸存者>();
        for (int v = 0; v < 2; v++)
            for (int i = 0; i < 战斗.格数; i++)
                if (zd.队伍单位[v, i] is { } u) 幸存.Add(new(v, i, u.xb.血量, u.临时血量));
        return 战斗存照.写成(zd.种子, zd.队伍人数[0] == 0, zd.步数, f.wj.马匹, 幸存, zd.战报, (f.wj.钱, f.wj.声望));
    }
}

/// <summary>The recorded fights on the battle model alone, without an engine: the same course to the step.</summary>
public sealed class 战局存照测试
{
    public static TheoryData<战斗存照.场> 场次 => new(战斗存照.全部());

    [Theory]
    [MemberData(nameof(场次))]
    public void 模型打出记录的结果(战斗存照.场 场)
    {
        var 局 = new 战局(复制(场.敌人), 复制(场.我方), 场.天赋, 场.马匹, 战斗存照.记录的种子(场.名称));
        // Without a retreat the limit is int.MaxValue; a fight still open at its limit is then
        // ended as a retreat.
        局.打完(场.撤退步数 >= 0 ? 场.撤退步数 : int.MaxValue);
        if (!局.已结束) 局.撤退();
        Assert.True(局.已结束);
        var 幸存 = new List<战斗存照.幸存者>();
        for (int n = 0; n < 局.单位数; n++)
            if (局.取单位(n) is { 活着: true } u) 幸存.Add(new(u.阵营, u.索引, u.血量, u.临时血量));
        string 行 = 战斗存照.写成(局.种子, 局.结局 == 0, 局.步数, 局.马匹, 幸存, 局.战报);
        战斗存照.核对(场.名称, 行, 含结算: false);
        if (场.重看) 战斗存照.核对(场.名称 + " 重看", 行, 含结算: false);
    }

    /// <summary>
    /// Empty cells stay null, so each soldier keeps its index.
    /// </summary>
    private static 小兵[] 复制(小兵[] 队伍) => 队伍.Select(x => x == null ? null : 二进制序列化.深拷贝(x)).ToArray();
}
