/// <summary>A new campaign built from the tables the game ships.</summary>
using Juyi.Campaign;
using Juyi.Data;

public class 开局表测试 : IDisposable
{
    private readonly 游戏夹具 _游戏 = new();

    public void Dispose() => _游戏.Dispose();

    [Fact]
    public void 新开局_势力位置即索引_每个势力索引都能找到自己()
    {
        // The tables must be loaded first, because the new campaign takes its factions, soldiers
        // and pools from them.
        资源.单例.初始化资源();
        var wj = new 玩家();

        Assert.Equal(Enumerable.Range(0, 11), wj.势力列表.Select(r => r.索引));
        // The bound is inclusive, so the no-faction entry must find itself as well.
        for (int i = 0; i <= 玩家.无势力; i++)
        {
            wj.势力索引 = i;
            Assert.Equal(i, wj.势力.索引);
        }
        Assert.Equal(资源.单例.索引_小兵.Count, wj.小兵列表.Count);
        Assert.Equal(Enumerable.Range(0, 7), wj.招募概率.Keys.Order());
        Assert.All(wj.招募概率.Values, 池 => Assert.Equal(0, 池.单抽次数));
    }
}
