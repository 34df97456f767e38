using Juyi.Platform;
using Juyi.Battle;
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
        return 战斗存照.写成(zd.种子, zd.队伍人数[0] == 0, zd.步数, f.wj.马匹, 幸存, zd.战报, f.wj.钱, f.wj.声望);
    }
}
