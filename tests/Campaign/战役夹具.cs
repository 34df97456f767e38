/// <summary>
/// A headless engine with a seeded generator and a small set of tables in the data hub, enough for new campaigns.
/// </summary>
using Juyi.Campaign;
using Juyi.Data;

public sealed class 战役夹具 : IDisposable
{
    public static readonly string[] 势力名称 = { "梁山", "汉国", "杀国", "赵国", "蜀国", "宋国", "吴国", "晋国", "楚国", "辽国", "无" };

    private readonly 游戏夹具 _游戏;

    public 游戏夹具 游戏 => _游戏;

    public 战役夹具(int 种子 = 7)
    {
        _游戏 = new 游戏夹具(种子);
        var 表 = 资源.单例;
        表.势力 = new Dictionary<int, 势力>();
        for (int i = 0; i < 势力名称.Length; i++)
            表.势力.Add(i, new 势力 { 索引 = i, 名称 = 势力名称[i], 首都 = 1, 城镇 = 2, 城池 = 3, 村庄 = 4 });
        表.招兵概率 = new Dictionary<int, 招募概率>();
        for (int i = 0; i < 7; i++)
            表.招兵概率.Add(i, new 招募概率 { 概率 = { [1] = 0.9f, [2] = 0.1f }, 小保底 = 2, 大保底 = 3, 单抽价格 = 10, 十连抽价格 = 90 });
        表.索引_小兵 = new Dictionary<int, 小兵>();
        表.名称_小兵 = new Dictionary<string, 小兵>();
        添加小兵(0, "刀兵", 2);
        添加小兵(1, "弓手", 3);
        添加小兵(2, "骑兵", 5);
    }

    private static void 添加小兵(int 索引, string 名称, int 工资)
    {
        var xb = new 小兵 { 索引 = 索引, 名称 = 名称, 等级 = 1, 血量上限 = 10, 工资 = 工资 };
        xb.恢复血量();
        资源.单例.索引_小兵.Add(索引, xb);
        资源.单例.名称_小兵.Add(名称, xb);
    }

    /// <summary>A soldier for the line-up: a fresh record of the table row, with its own wage.</summary>
    public static 小兵 兵(string 名称 = "刀兵", int? 工资 = null)
    {
        var xb = 方法.单例.深拷贝(资源.单例.名称_小兵[名称]);
        if (工资.HasValue)
            xb.工资 = 工资.Value;
        return xb;
    }

    /// <summary>Sets every faction's holdings (capitals, towns, cities, villages) from "首都,城镇,城池,村庄" groups separated by ';'.</summary>
    public static void 设置据点(玩家 wj, string 据点)
    {
        var 各方 = 据点.Split(';');
        for (int i = 0; i < wj.势力列表.Count; i++)
        {
            var n = i < 各方.Length && 各方[i] != "" ? 各方[i].Split(',').Select(int.Parse).ToArray() : new[] { 0, 0, 0, 0 };
            var r = wj.势力列表[i];
            (r.首都, r.城镇, r.城池, r.村庄) = (n[0], n[1], n[2], n[3]);
        }
    }

    public void Dispose() => _游戏.Dispose();
}
