using Juyi.Data;

public class 记录测试
{
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(60, 60)]
    [InlineData(110, 100)]
    public void 血量_读出时夹在零与上限之间_写入原样保存(int 写入, int 读出)
    {
        var xb = new 小兵 { 血量上限 = 100 };
        xb.血量 = 写入;
        Assert.Equal(读出, xb.血量);

        // The stored value is kept as written: raising the cap later reveals it.
        xb.血量上限 = 1000;
        // A written 110 that read as 100 under the first cap reads 110 here, while -5 still reads
        // 0.
        Assert.Equal(Math.Max(写入, 0), xb.血量);
    }

    [Fact]
    public void 恢复血量_回到上限()
    {
        var xb = new 小兵 { 血量上限 = 80 };
        xb.血量 = -30;
        xb.恢复血量();
        Assert.Equal(80, xb.血量);
    }

    [Theory]
    [InlineData(3, 0, 0, 0, 0, true)]
    [InlineData(10, 0, 0, 0, 0, false)]
    [InlineData(10, -1, -1, 0, 0, false)]
    [InlineData(2, 0, 0, 0, -1, true)]
    [InlineData(2, 0, 0, 0, 1, false)]
    [InlineData(2, 1, -1, 0, 0, true)]
    [InlineData(2, int.MaxValue, 1, 0, 0, false)] // summed wide: a sum past the 32-bit range does not wrap into a fall
    public void 覆灭_领地合计不大于零且不是无势力(int 索引, int 首都, int 城镇, int 城池, int 村庄, bool 覆灭)
    {
        var s = new 势力 { 索引 = 索引, 首都 = 首都, 城镇 = 城镇, 城池 = 城池, 村庄 = 村庄 };
        Assert.Equal(覆灭, s.覆灭);
    }

    [Fact]
    public void 构造_只建空字典()
    {
        Assert.Empty(new 招募概率().概率);
        Assert.Empty(new 赚钱敌人阵容().难度);
        Assert.Empty(new 战争敌人生成规则().行为_等级_数量);
        Assert.Empty(new 遭遇战队伍().队伍名称_兵种索引_数量);
        Assert.Null(new 招募概率().概率展示);
        Assert.Null(new 小兵().名称);
    }
}
