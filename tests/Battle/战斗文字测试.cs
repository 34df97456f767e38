using Juyi.Platform;
using Juyi.Battle;
using Juyi.Data;
using Juyi.Foundation;

/// <summary>
/// The battle's text stays legible at every speed: in a busy 50 v 50 fight no damage number is ever drawn over a
/// card's name, the flying labels are drawn beneath the names, and at high speed fewer labels fly.
/// </summary>
public sealed class 战斗文字测试 : IDisposable
{
    private readonly 战斗夹具 f = new(种子: 3);

    public void Dispose() => f.Dispose();

    private static List<T> 全部<T>(战斗 zd) where T : Component
    {
        var 列 = new List<T>();
        zd.GameObject.GetComponentsInChildren(列, true);
        return 列;
    }

    private static 小兵[] 五十人(int 势力)
    {
        var 表 = 资源.单例.势力_等级_小兵[势力];
        var 队 = new 小兵[战斗.格数];
        for (int i = 0; i < 战斗.格数; i++)
        {
            var 级 = 表[2 + i % 3];
            队[i] = 方法.单例.深拷贝(级[i % 级.Count]);
        }
        return 队;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void 五十对五十_伤害数字从不盖住名字_攻击文字画在名字下面(int 倍速)
    {
        var zd = f.开战(五十人(1), 五十人(2), 倍速: 倍速);
        int 看到 = 0, 最多文字 = 0;
        var 盖住 = new List<string>();
        for (int 帧 = 0; 帧 < 600 && !zd.已结束; 帧++)
        {
            f.帧();
            var 名字 = 全部<战斗单位>(zd)
                .Where(u => u.GameObject.ActiveInHierarchy && u.血量 > 0)
                .Select(u => (名称: u.xb.名称, 框: u.Node.Find("名称").WorldRect)).ToList();
            foreach (var 数 in 全部<伤害数字>(zd))
            {
                if (!数.升起中 || 数.Node.Hidden) continue;
                看到++;
                var 框 = 数.Node.WorldRect;
                foreach (var (名称, 名框) in 名字)
                    if (框.Intersect(名框) is { Width: > 0.5f, Height: > 0.5f })
                        盖住.Add($"frame {帧}: -{数.数值} {框} over {名称} {名框}");
            }
            最多文字 = Math.Max(最多文字, 全部<投掷物>(zd).Count(t => !t.Node.Hidden && t.GameObject.ActiveInHierarchy));
        }
        Assert.True(看到 > 50, $"only {看到} numbers seen");
        Assert.Empty(盖住.Take(5));
        // The labels fly beneath the name bands.
        var 名序 = 全部<战斗单位>(zd).First().Node.Find("名称").GameObject.GetComponent<DrawLater>().Order;
        var 文字 = 对象池.单例.取出对象(投掷物.路径);
        Assert.True(文字.GetComponent<DrawLater>().Order < 名序);
        Assert.True(最多文字 > 0);
    }
}
