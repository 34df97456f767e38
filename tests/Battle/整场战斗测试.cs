using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

/// <summary>One whole fight as a player plays it: the battle opened as the screens open it, then only clicks.</summary>
public sealed class 整场战斗测试 : IDisposable
{
    private readonly 战斗夹具 f = new(种子: 7);

    public void Dispose() => f.Dispose();

    [Fact]
    public void 从开战到回主页()
    {
        var 表 = 资源.单例;
        var wj = f.wj;
        wj.倍速 = 1;
        wj.马匹 = 3;
        // Fifteen strong soldiers of the table against twenty robber chiefs (each taken prisoner with chance 0.1).
        for (int i = 0; i < 15; i++) wj.队伍[i] = 方法.单例.深拷贝(表.索引_小兵[i % 2 == 0 ? 13 : 15]);
        var 敌人 = new 小兵[战斗.格数];
        var 强盗 = 表.势力_等级_小兵[11][5];
        for (int i = 0; i < 20; i++) 敌人[i * 2 + 1] = 方法.单例.深拷贝(强盗[i % 强盗.Count]);
        long 钱 = wj.钱;

        UI.单例.显示面板<战斗>(战斗.路径, UI层级.上层, zd => zd.初始化战斗场景(敌人, "打野"));
        战斗 面板 = null;
        for (int i = 0; 面板 == null && i < 5; i++)
        {
            f.帧();
            面板 = UI.单例.获取面板<战斗>(战斗.路径);
        }
        Assert.NotNull(面板);
        f.点(面板.倍速按钮(4).GameObject);
        Assert.Equal(4, wj.倍速);
        Assert.Equal(8f, f.引擎.Time.TimeScale);

        var 结果 = f.等结果();
        Assert.Equal("战斗胜利", 结果.全部UI["结果"].OfType<Label>().First().Text);
        Assert.Equal(1f, f.引擎.Time.TimeScale);
        Assert.True(wj.钱 > 钱 - wj.队伍工资());
        Assert.Equal(1, wj.月);

        Assert.NotEmpty(结果.俘虏列表);
        // Every prisoner card: try to persuade, then sell whoever is still there.
        foreach (var 卡 in 结果.获取对象["俘虏列表"].Children.Select(n => n.GameObject.GetComponent<俘虏>()).ToList())
        {
            if (卡.招降按钮.Interactable) f.点(卡.招降按钮.GameObject);
            if (!卡.已处理) f.点(卡.出售按钮.GameObject);
            Assert.True(卡.已处理);
        }
        Assert.Empty(结果.俘虏列表);

        var 幸存 = wj.队伍.Where(x => x != null && x.血量 > 0).Select(x => x.名称).ToList();
        f.点(结果.获取对象["回主页"].GameObject);
        f.帧();
        Assert.Null(UI.单例.获取面板<战斗>(战斗.路径));
        Assert.Null(UI.单例.获取面板<战斗结果>(战斗结果.路径));
        Assert.Equal(幸存, wj.队伍.Where(x => x != null).Select(x => x.名称));
        Assert.All(wj.队伍.Where(x => x != null), x => Assert.Equal(x.血量上限, x.血量));

        var 读回 = 存档.读取存档()[0];
        Assert.Equal(wj.钱, 读回.钱);
        Assert.Equal(4, 读回.倍速);
        Assert.Equal(幸存, 读回.队伍.Where(x => x != null).Select(x => x.名称));
        Assert.Equal(wj.后补队伍, 读回.后补队伍);
    }
}
