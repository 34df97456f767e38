using Juyi.Platform;
using Juyi.Battle.Model;
using Juyi.Battle;
using Juyi.Data;
using Juyi.Foundation;
using static 战斗夹具;

/// <summary>The account a fight keeps of itself, held against what the fight left in the two teams.</summary>
public sealed class 战报测试 : IDisposable
{
    private readonly 战斗夹具 f = new(种子: 7);

    public void Dispose() => f.Dispose();

    private static string 纯文字(面板基类 p, string 名称) => p.全部UI[名称].OfType<Label>().First().PlainText;

    [Fact]
    public void 一边倒的仗_损失与伤害榜逐字()
    {
        var 敌人 = 队伍((0, 兵(等级: 1, 攻击: 1, 名称: "乙")), (1, 兵(等级: 1, 攻击: 1, 名称: "乙")),
            (5, 兵(种类: 战斗单位.远程, 等级: 2, 攻击: 1, 名称: "丙")));
        var 我方 = 队伍((0, 兵(等级: 3, 血量: 100000, 攻击: 100000, 名称: "甲")), (5, 兵(等级: 1, 血量: 100000, 名称: "丁")));
        var zd = f.开战(敌人, 我方, 倍速: 4);
        var r = f.等结果();
        Assert.Same(zd.战报, r.战报);
        Assert.Equal("战斗胜利", 纯文字(r, "结果"));
        var 行 = 纯文字(r, "战报").Split('\n');
        Assert.Equal($"战斗用时{zd.步数 * 战斗.步长:0.0}秒", 行[0]);
        Assert.Equal("我方无损失", 行[1]);
        Assert.Equal("敌方损失3人：远程2级×1、近战1级×2", 行[2]);
        Assert.Equal("我方伤害榜", 行[3]);
        // 甲 fells each foe with one blow that takes the 100 points he has; 丁 behind him never reaches anyone.
        Assert.Equal(new[] { "1. 甲(3级)　伤害300　击杀3" }, 行[4..]);
    }

    /// <summary>Horses the player lost have their line under the player's losses; none, no line.</summary>
    [Theory]
    [InlineData(0, "敌方无损失")]
    [InlineData(62, "我方折损马匹62匹")]
    public void 折损的马写在我方损失之下(int 失马, string 第三行)
    {
        var 报 = new 战报 { 失马 = 失马 };
        报.登记(兵(名称: "甲"), 1);
        报.记录命中(-1, 0, 100, true);
        var 行 = 战斗结果.战报文字(报).Split('\n');
        Assert.Equal("我方损失1人：近战1级×1", 行[1]);
        Assert.Equal(第三行, 行[2]);
    }

    /// <summary>
    /// A seeded fight of shipped soldiers without horses: the fallen of each side by kind and level are the team
    /// members left without health, each side's kills are the other's fallen, and the damage one side dealt is the
    /// health the other side lost.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void 按种子的仗_战报与两队结局相符(int 种子)
    {
        f.引擎.Random.Seed((ulong)种子);
        var 兵池 = 资源.单例.名称_小兵.Values
            .Where(x => x.势力 == 10 && x.种类 != 战斗单位.骑兵 && x.种类 != 战斗单位.骑射手 && x.等级 <= 3).ToList();
        小兵[] 随机队伍(int 人数)
        {
            var t = new 小兵[战斗.格数];
            for (int i = 0; i < 人数; i++)
            {
                t[i] = 方法.单例.深拷贝(兵池[f.引擎.Random.Range(0, 兵池.Count)]);
                t[i].恢复血量();
            }
            return t;
        }
        var 敌人 = 随机队伍(12);
        var 我方 = 随机队伍(12);
        var zd = f.开战(敌人, 我方, 倍速: 4);
        f.等结果();
        var 报 = zd.战报;
        Assert.Equal(24, 报.数量);
        Assert.Equal(zd.步数 * 战斗.步长, 报.秒数);
        foreach (var (v, 队, 对方) in new[] { (0, 敌人, 我方), (1, 我方, 敌人) })
        {
            var 倒下 = 队.Where(x => x != null && x.血量 <= 0).ToList();
            var 期望 = 倒下.GroupBy(x => (x.种类, x.等级)).Select(g => new 战报.损失项(g.Key.种类, g.Key.等级, g.Count()))
                .OrderByDescending(e => e.等级).ThenBy(e => e.种类);
            Assert.Equal(期望, 报.损失(v));
            Assert.Equal(倒下.Count, 报.损失人数(v));
            int 对方编号起 = v == 0 ? 12 : 0;
            Assert.Equal(倒下.Count, Enumerable.Range(对方编号起, 12).Sum(i => 报.击杀[i]));
            Assert.Equal(队.Where(x => x != null).Sum(x => x.血量上限 - x.血量), Enumerable.Range(对方编号起, 12).Sum(i => 报.伤害[i]));
        }
        Assert.True(报.损失人数(0) + 报.损失人数(1) > 0);
        var 榜 = 报.伤害排行(1, 战斗结果.伤害榜人数);
        Assert.True(榜.Count <= 战斗结果.伤害榜人数);
        Assert.Equal(榜.Select(i => 报.伤害[i]).OrderByDescending(d => d), 榜.Select(i => 报.伤害[i]));
    }
}
