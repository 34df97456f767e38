using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>
/// The end of a campaign: from a save one capture short of the realm, the last village taken through the war
/// screen brings the victory page over the hall with the summary, the chronicle says it, and "继续征战" lets the
/// campaign go on without the page coming back. A fallen faction is told plainly in the hall.
/// </summary>
public sealed class 一统测试 : IDisposable
{
    private readonly string _数据 = Directory.CreateTempSubdirectory("juyi-victory-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_数据, true); } catch (IOException) { }
    }

    /// <summary>Every rival fallen but 汉国, left with one village; a line-up of fifty of the top level.</summary>
    private static void 差一处(玩家 wj)
    {
        foreach (var r in wj.势力列表)
        {
            if (r.索引 == wj.势力索引 || r.索引 == 玩家.无势力) continue;
            r.首都 = r.城镇 = r.城池 = 0;
            r.村庄 = r.索引 == 1 ? 1 : 0;
        }
        var 精兵 = 资源.单例.势力_等级_小兵[0][8][0];
        for (int i = 0; i < wj.队伍.Length; i++) wj.队伍[i] = 方法.单例.深拷贝(精兵);
        wj.声望 = 100000;
        wj.钱 = 1_000_000;
    }

    [Fact]
    public void 差一处的存档_攻下最后一村_告捷_继续征战()
    {
        using (var f = new 屏幕夹具(数据: _数据))
        {
            差一处(f.新战役(势力索引: 0));
            存档.存储存档();
            存档.等待存完();
        }
        using (var f = new 屏幕夹具(数据: _数据, 启动: true))
        {
            f.运行("click 0\nwait-for 存档一\nclick 存档一\nwait-for 战争");
            var wj = 资源.单例.玩家;
            Assert.False(wj.天下一统);
            Assert.StartsWith($"梁山 {玩家.持有(wj.势力)}/{wj.天下总数()}\n", f.文字("引导"));
            Assert.Contains("攻打汉国，攻占村庄", f.文字("引导"));
            Assert.Null(UI.单例.获取面板<一统页>(一统页.路径));

            f.运行("click 战争\nwait-for 汉国\nclick 汉国\nclick 攻占村庄\nwait-for 撤退");
            for (int i = 0; i < 40000 && UI.单例.获取面板<战斗结果>(战斗结果.路径) == null; i++) f.帧();
            Assert.Equal("战斗胜利", f.文字("结果"));
            f.运行("click 回主页\nwait 2");
            if (f.存在("答")) f.回答(true);
            f.运行("wait-for 继续");

            Assert.True(wj.天下一统);
            Assert.Contains(wj.战况日志, e => e.EndsWith("汉国灭国了"));
            Assert.EndsWith("梁山" + 玩家.一统, wj.战况日志[^1]);
            var 总结 = f.文字("总结");
            Assert.StartsWith($"梁山一统天下，坐拥{wj.天下总数()}处城池村镇。\n历时0年1月，共1个月。\n战斗1胜0负，阵亡", 总结);
            Assert.Contains("攻下1处", 总结);
            Assert.Contains("麾下精兵：" + 资源.单例.势力_等级_小兵[0][8][0].名称 + "8级×", 总结);

            f.运行("click 继续\nwait 3");
            Assert.Null(UI.单例.获取面板<一统页>(一统页.路径));
            Assert.StartsWith($"梁山 {wj.天下总数()}/{wj.天下总数()}\n天下已归梁山", f.文字("引导"));
            // The campaign goes on: a month of farm work, and the page stays away.
            f.运行("click 赚钱\nwait-for 差事\nclick 差事/0\nwait 5");
            Assert.Null(UI.单例.获取面板<一统页>(一统页.路径));
            Assert.Equal(2, wj.月);
        }
    }

    [Theory]
    [InlineData(0, "梁山已覆灭，没有一寸土地。")]
    [InlineData(玩家.无势力, "")]
    public void 本方覆灭时大厅直说(int 势力索引, string 开头)
    {
        using var f = new 屏幕夹具(数据: _数据);
        var wj = f.新战役(势力索引: 势力索引);
        var 本方 = wj.势力;
        本方.首都 = 本方.城镇 = 本方.城池 = 本方.村庄 = 0;
        wj.队伍[0] = 方法.单例.深拷贝(资源.单例.势力_等级_小兵[0][1][0]);
        f.显示<游戏主页>(游戏界面.游戏主页);
        f.帧(2);
        var 行 = f.文字("引导").Split('\n');
        Assert.Equal($"{本方.名称} 0/{wj.天下总数()}", 行[0]);
        if (开头.Length > 0) Assert.StartsWith(开头, 行[1]);
        else Assert.DoesNotContain("覆灭", 行[1]);
        Assert.False(wj.天下一统);
    }
}
