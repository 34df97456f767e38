using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>
/// A whole campaign by clicks alone, with a fixed seed: a new game in the first slot, farm work until a ten-draw is
/// affordable, the draw, four advert draws, everyone onto the line-up, a raid on a village, the prisoners, back to
/// the menu and home, a restart and the slot continued. At every stop the campaign in memory and the save file
/// agree on money, date, line-up, reserve and chronicle. Then the same road as a script of the program itself.
/// </summary>
public sealed class 整局测试 : IDisposable
{
    private readonly string _数据 = Directory.CreateTempSubdirectory("juyi-campaign-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_数据, true); } catch (IOException) { }
    }

    /// <summary>What a stop checks, as one comparable text.</summary>
    private static string 快照(玩家 wj) => string.Join("\n",
        $"{wj.钱}两 {wj.年}年{wj.月}月 天赋{wj.天赋} 势力{wj.势力索引} 声望{wj.声望}",
        "阵:" + string.Join(",", wj.队伍.Select(x => x?.名称 ?? "-")),
        "补:" + string.Join(",", wj.后补队伍.Select(kv => $"{kv.Key}x{kv.Value}")),
        "记:" + string.Join("|", wj.战况日志));

    private static void 与存档一致(玩家 wj) => Assert.Equal(快照(wj), 快照(存档.读取存档()[0]));

    [Fact]
    public void 新开一局_打一仗_重启后接着玩()
    {
        string 重启前;
        using (var f = new 屏幕夹具(数据: _数据, 启动: true))
        {
            // New game in the first slot: talent, then faction; the faction choice stores it.
            f.运行("click 0\nwait-for 存档一\nclick 存档一\nwait-for 滚动");
            Assert.False(File.Exists(存档.存档路径));
            f.点击文字("宋江的人脉\u3000\u3000每月队伍工资减半");
            f.点击文字("加入宋江的梁山");
            f.运行("wait-for 战争");
            var wj = 资源.单例.玩家;
            Assert.Same(wj, 资源.单例.存档数组[0]);
            Assert.Equal((5, 0, 100L), (wj.天赋, wj.势力索引, wj.钱));
            Assert.Equal("财富：100两", f.状态栏(2));
            与存档一致(wj);

            // Farm work until the ten-draw of the village venue (900) is affordable; no soldier, no wages.
            int 月数 = 0;
            while (wj.钱 < wj.招募概率[0].十连抽价格)
            {
                f.运行("click 赚钱\nwait-for 差事\nclick 差事/0");
                月数++;
            }
            Assert.Equal(16, 月数);
            Assert.Equal((900L, 1, 4), (wj.钱, wj.年, wj.月));
            Assert.Equal("时间：1年4月", f.状态栏(3));
            与存档一致(wj);

            // The ten-draw: eleven recruits in the reserve, the price paid, the counter kept with the campaign.
            f.运行("click 招兵\nwait-for 招募处\nclick 招募处/0\nwait-for 概率\nclick 连抽");
            Assert.Equal((0L, 11, 11), (wj.钱, wj.后补队伍.Values.Sum(), wj.招募概率[0].单抽次数));
            与存档一致(wj);

            // Four free ten-draws at the advert venue, each paid for by watching a video to its end.
            f.运行("wait-for 卡片列表\nclick 关闭\nclick 关闭\nclick 返回\nwait 2\nclick 招募处/6\nwait-for 概率");
            for (int i = 0; i < 4; i++)
                f.运行("click 连抽\nwait-for 关闭广告\nwait 320\nclick 关闭广告\nwait-for 卡片列表\nclick 关闭\nclick 关闭\nwait 2");
            Assert.Equal(44, wj.招募概率[6].单抽次数);
            Assert.Equal(55, wj.后补队伍.Values.Sum());
            f.运行("click 返回\nwait 2\nclick 返回");
            与存档一致(wj);

            // Everyone who fits onto the line-up, then the first recruit dragged to the back row.
            f.运行("click 队伍\nwait-for 队伍位置\nclick 一键上阵");
            Assert.Equal((50, 5), (wj.队伍.Count(x => x != null), wj.后补队伍.Values.Sum()));
            string 前排 = wj.队伍[0].名称, 后排 = wj.队伍[45].名称;
            f.运行($"drag 队伍位置/0/{队伍.卡片名称} 队伍位置/45");
            Assert.Equal((后排, 前排), (wj.队伍[0].名称, wj.队伍[45].名称));
            与存档一致(wj);

            // Raids on villages at the fastest speed, one rival after another, until one brings prisoners (each
            // enemy becomes one with a chance of 2% per level), the empire's large village guard first; every raid is a
            // month, its result stored on leaving, and costs reputation, so the team's free places shrink with each.
            f.运行("click 返回\nwait 2");
            战斗结果 结果 = null;
            foreach (var 目标 in new[] { "宋国", "杀国", "赵国", "蜀国", "吴国", "晋国", "楚国", "汉国", "辽国" })
            {
                int 月 = wj.年 * 12 + wj.月;
                long 钱 = wj.钱;
                f.运行($"click 战争\nwait-for {目标}\nclick {目标}\nclick 偷袭村庄\nwait-for 确认\nclick 确认\nwait-for 撤退");
                // The speed chosen stays with the campaign: only the first battle needs the button.
                if (f.可点击("按钮行/4")) f.点击("按钮行/4");
                Assert.Equal(目标, wj.进攻势力.名称);
                for (int i = 0; i < 20000 && UI.单例.获取面板<战斗结果>(战斗结果.路径) == null; i++) f.帧();
                结果 = UI.单例.获取面板<战斗结果>(战斗结果.路径);
                Assert.NotNull(结果);
                Assert.Equal(月 + 1, wj.年 * 12 + wj.月);
                if (f.文字("结果") == "战斗胜利")
                    Assert.True(wj.钱 >= 钱 + 20000 - wj.队伍工资(), $"a raid's loot is at least 20000: {钱} became {wj.钱}");
                if (结果.俘虏列表.Count > 0) break;
                f.运行("click 回主页\nwait-for 战争");
                与存档一致(wj);
            }

            // The prisoners: one persuasion tried, the rest sold at twice their level's reward.
            Assert.NotEmpty(结果.俘虏列表);
            var 第一 = 结果.俘虏列表[0];
            int 后补 = wj.后补队伍.Values.Sum();
            f.运行("click 俘虏列表/俘虏(Clone)/1");
            bool 劝降成 = !结果.俘虏列表.Contains(第一);
            Assert.Equal(后补 + (劝降成 ? 1 : 0), wj.后补队伍.Values.Sum());
            while (结果.俘虏列表.Count > 0)
            {
                long 钱 = wj.钱;
                int 等级 = 结果.俘虏列表[^1].等级;
                f.运行("click 俘虏列表/俘虏(Clone)/3");
                Assert.Equal(钱 + 2 * 资源.单例.战斗奖励[等级].奖励, wj.钱);
            }

            // Back to the menu: the fallen are gone, the survivors healed, everything stored.
            f.运行("click 回主页\nwait-for 战争");
            Assert.All(wj.队伍.Where(x => x != null), x => Assert.Equal(x.血量上限, x.血量));
            Assert.NotEmpty(wj.战况日志);
            与存档一致(wj);

            // Home: stored again, the campaign's panels gone.
            f.运行("click 返回首页\nwait-for 标题");
            Assert.Equal(new[] { 首页.路径 }, UI.单例.面板字典.Keys);
            与存档一致(wj);
            重启前 = 快照(wj);
        }

        using (var f = new 屏幕夹具(数据: _数据, 启动: true))
        {
            var 存 = 存档.读取存档()[0];
            f.运行("click 0\nwait-for 存档一");
            Assert.Equal(存档文本.槽位(0, 存, 1), f.文字("存档一"));
            f.运行("click 存档一\nwait-for 战争");
            var wj = 资源.单例.玩家;
            Assert.Equal(重启前, 快照(wj));
            Assert.Equal($"财富：{wj.钱}两", f.状态栏(2));
            Assert.Equal($"时间：{wj.年}年{wj.月}月", f.状态栏(3));
        }

        var 列表 = 程序.运行("saves", "--data-dir", _数据);
        Assert.Equal(0, 列表.退出码);
        var 第一行 = 列表.输出.Split('\n')[0];
        var 最后 = 存档.读取(存档.路径(_数据), 只读: true)[0];
        Assert.Equal($"存档一：{最后.年}年{最后.月}月,财富{最后.钱}", 第一行);
    }

    [Fact]
    public void 命令行脚本走遍各界面_存档列表报出到达的年月财富()
    {
        var 跑 = 程序.运行("--headless", "--no-login", "--seed", "1", "--data-dir", _数据, "--script", RepoRoot.Combine("tests", "fixtures", "整局脚本.txt"));
        Assert.True(跑.退出码 == 0, 跑.错误);
        var 行 = 跑.输出.Replace("\r", "").Split('\n');
        Assert.Contains(行, l => l is "战斗胜利" or "战斗失败");
        var 存 = 存档.读取(存档.路径(_数据), 只读: true)[0];
        Assert.Equal($"财富：{存.钱}两", 行[^3]);
        Assert.Equal($"时间：{存.年}年{存.月}月", 行[^2]);
        Assert.True(存.年 * 12 + 存.月 > 16, "sixteen months of farm work and a battle");
        var 列表 = 程序.运行("saves", "--data-dir", _数据);
        Assert.Equal($"存档一：{存.年}年{存.月}月,财富{存.钱}", 列表.输出.Split('\n')[0]);
    }
}
