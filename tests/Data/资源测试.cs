/*
 * Loads the game tables through the shared 资源 singleton and checks their keys, cross references,
 * the save-slot setting and the error for a bad table. Each test builds its fixture before
 * touching the singleton, and disposal releases that fixture ahead of deleting the copied folders.
 */
using Juyi.Data;

public class 资源测试 : IDisposable
{
    private readonly List<string> _临时 = new();
    private 游戏夹具 _夹具;

    public void Dispose()
    {
        _夹具?.Dispose();
        foreach (var d in _临时) Directory.Delete(d, true);
    }

    [Fact]
    public void 初始化资源_读入七张表_按表中顺序()
    {
        _夹具 = new 游戏夹具();
        var r = 资源.单例;
        Assert.Null(r.势力);
        r.初始化资源();

        Assert.Equal(Enumerable.Range(0, 11), r.势力.Keys);
        Assert.Equal(Enumerable.Range(0, 7), r.招兵概率.Keys);
        Assert.Equal(Enumerable.Range(0, 14), r.势力_等级_小兵.Keys);
        Assert.Equal(Enumerable.Range(0, 4), r.赚钱_敌人阵容.Keys);
        Assert.Equal(Enumerable.Range(1, 8), r.战斗奖励.Keys);
        Assert.Equal(Enumerable.Range(0, 10), r.战争敌人生成规则.Keys);
        // 势力 has eleven entries, but the team table is keyed by the names of the first ten only.
        Assert.Equal(r.势力.Values.Take(10).Select(s => s.名称), r.势力_遭遇战队伍.Keys);
        Assert.Equal(r.索引_小兵.Count, r.名称_小兵.Count);
        foreach (var xb in r.索引_小兵.Values)
        {
            Assert.Same(xb, r.名称_小兵[xb.名称]);
            Assert.Contains(xb, r.势力_等级_小兵[xb.势力][xb.等级]);
            Assert.Equal(xb.血量上限, xb.血量);
        }
        // Indices 11 to 14 lie beyond the keys of 势力 and still yield names; 13 and 14 share one.
        Assert.Equal(new[] { "梁山", "宋国", "义军", "强盗", "山贼", "海寇", "海寇" },
            new[] { 0, 5, 10, 11, 12, 13, 14 }.Select(r.势力名称));
    }

    [Fact]
    public void 初始化资源_首次启动记下一个存档位_以后保留已解锁的数量()
    {
        _夹具 = new 游戏夹具();
        资源.单例.初始化资源();
        Assert.Equal(1, 资源.单例.解锁存档数量);
        Assert.Equal(1, _夹具.引擎.Settings.GetInt("解锁存档数量"));

        _夹具.引擎.Settings.SetInt("解锁存档数量", 3);
        资源.单例.初始化资源();
        Assert.Equal(3, 资源.单例.解锁存档数量);
    }

    [Fact]
    public void 初始化资源_坏表格报出文件与原因_之前的表已读入()
    {
        var 目录 = 表格检查测试.复制资源(_临时);
        var 兵种 = Path.Combine(目录, "xml", "兵种.xml");
        // If the searched text were missing from the table, the copy would stay valid and the
        // Throws below would fail.
        File.WriteAllText(兵种, File.ReadAllText(兵种).Replace("名称=\"梁山刀手\" 等级=\"2\"", "名称=\"梁山刀手\" 等级=\"二\""));
        _夹具 = new 游戏夹具(资源: 目录);

        var e = Assert.Throws<表格错误>(() => 资源.单例.初始化资源());
        Assert.Equal("xml/兵种.xml", e.文件);
        Assert.StartsWith("line ", e.位置);
        Assert.Contains("attribute 等级 \"二\" is not an integer", e.原因);
        // Loading stops at the bad table, so these two checks also pin the reading order.
        Assert.NotNull(资源.单例.势力);
        Assert.Null(资源.单例.赚钱_敌人阵容);
    }
}
