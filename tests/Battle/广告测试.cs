/*
 * Runs the rewarded-ad flow from request to payout on a real engine fixture. The constructor
 * builds the fixture, adds the ad component and initialises the ad service; a test then calls 播放广告
 * with a reward type, steps frames until a video plays, and closes it early or after its full
 * length. Checks read the toasts, money, save, reserve troops and panel buttons, because a reward
 * depends both on the video being finished and on the panel that asked still being there.
 */
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

public sealed class 广告测试 : IDisposable
{
    /// <summary>
    /// Built by a field initializer, so it exists before the constructor body creates a GameObject.
    /// xUnit makes a new instance per test case, so each gets its own fixture.
    /// </summary>
    private readonly 战斗夹具 f = new();
    private readonly NewBehaviourScript 广告;

    public 广告测试()
    {
        广告 = new GameObject("运行游戏").AddComponent<NewBehaviourScript>();
        NewBehaviourScript.当前 = 广告;
        new AdApplication().Call("init_ad");
    }

    public void Dispose() => f.Dispose();

    private static AdSdk 服务 => AdSdk.Current;

    /// <summary>Frames until a video plays (or the budget runs out).</summary>
    private RewardedVideo 等视频()
    {
        // Returns at once if a video is already playing, and null after 10 frames without one;
        // tests use that null to prove nothing was loaded.
        for (int i = 0; 服务.Playing == null && i < 10; i++) f.帧();
        return 服务.Playing;
    }

    /// <summary>Frames of real time, for the countdown.</summary>
    private void 等秒(float 秒) => f.帧((int)MathF.Ceiling(秒 * 60) + 1);

    [Fact]
    public void 连续两次请求只加载一次_只发第一次的奖励()
    {
        long 钱 = f.wj.钱;
        int 解锁 = 资源.单例.解锁存档数量;
        广告.播放广告(1);
        // Asked while the first is still loading: it shows the toast again, but type 1 stays in
        // force, so money rises by 10000 and the unlock count stays put.
        广告.播放广告(0);
        Assert.Equal(2, 服务.VisibleToasts.Count(t => t == "正在加载广告视频,请稍等"));
        var 视频 = 等视频();
        Assert.NotNull(视频);
        Assert.Equal(部署设置.读取().广告位, 视频.Request.CodeId);
        Assert.False(广告.加载广告中);
        等秒(AdSdk.DefaultVideoSeconds);
        视频.Close();
        Assert.Equal(钱 + 10000, f.wj.钱);
        Assert.Equal(解锁, 资源.单例.解锁存档数量);
        Assert.Contains("奖励广告完成", 服务.VisibleToasts);
        Assert.Contains("捡到一万两白银", 服务.VisibleToasts);
        // Read before another frame runs, so the reward must be saved as part of closing.
        Assert.Equal(钱 + 10000, 存档.读取存档()[0].钱);
        f.帧();
        Assert.Null(服务.Playing);
        Assert.Null(等视频()); // nothing else was loaded
    }

    [Fact]
    public void 没看完不给奖励()
    {
        long 钱 = f.wj.钱;
        广告.播放广告(1);
        var 视频 = 等视频();
        等秒(1);
        // Guards the test itself: 等秒(1) steps 61 frames, and the video must outlast them for the
        // close to count as early.
        Assert.True(视频.SecondsLeft > 0);
        视频.Close();
        Assert.Equal(钱, f.wj.钱);
        Assert.Contains("奖励广告未播放完成,无法获得奖励", 服务.VisibleToasts);
        Assert.DoesNotContain("奖励广告完成", 服务.VisibleToasts);
    }

    [Fact]
    public void 加载失败后可以再次请求()
    {
        f.引擎.Settings.SetInt(AdSdk.FailLoadKey, 1);
        广告.播放广告(1);
        Assert.Null(等视频());
        Assert.False(广告.加载广告中);
        Assert.Contains("广告加载失败,请稍后再试", 服务.VisibleToasts);

        f.引擎.Settings.SetInt(AdSdk.FailLoadKey, 0);
        广告.播放广告(0);
        var 视频 = 等视频();
        Assert.NotNull(视频);
        Assert.Equal(0, 广告.奖励类型);
    }

    [Fact]
    public void 没有加载好就显示会提示()
    {
        广告.ShowRewardAd();
        Assert.Contains("请先加载广告或等广告加载完成", 服务.VisibleToasts);
        Assert.Null(服务.Playing);
    }

    [Fact]
    public void 视频盖住所有面板_倒计时用真实时间()
    {
        f.开战(战斗夹具.队伍((0, 战斗夹具.兵())), 战斗夹具.队伍((0, 战斗夹具.兵())), 倍速: 4);
        广告.播放广告(4);
        var 视频 = 等视频();
        // The video takes the pointer everywhere, over the battle panel.
        foreach (var 点 in new[] { new System.Numerics.Vector2(540, 1080), new System.Numerics.Vector2(900, 2100) })
            Assert.Equal("广告视频", 根(HitTest.At(f.引擎.Scene, 点)).Name);
        float 剩余 = 视频.SecondsLeft;
        // Sixty frames make one real second, so the countdown drops by 1 although the battle runs
        // at speed 4.
        f.帧(60);
        Assert.Equal(剩余 - 1, 视频.SecondsLeft, 2);
    }

    private static GameObject 根(GameObject o)
    {
        var n = o.Node;
        while (n.Parent != null) n = n.Parent;
        return n.GameObject;
    }

    [Fact]
    public void 看完招降和复活广告作用于当前结果面板()
    {
        f.wj.队伍[0] = 战斗夹具.兵(血量: 40);
        // Falls after being created with 40, the health the revival must bring back.
        f.wj.队伍[0].血量 = -3;
        资源.单例.战斗奖励[50] = new 战斗奖励 { 等级 = 50, 奖励 = 1, 招降概率 = 0 };
        var 敌人 = 战斗夹具.队伍((0, 战斗夹具.兵(等级: 50, 名称: "俘虏甲")));
        资源.单例.名称_小兵.Add("俘虏甲", 敌人[0]); // prisoners are copies of table rows
        f.结算(0, 敌人, "打野");
        foreach (int 类型 in new[] { 3, 4 })
        {
            广告.播放广告(类型);
            var 视频 = 等视频();
            等秒(AdSdk.DefaultVideoSeconds);
            视频.Close();
            // Lets the closed video go; otherwise 等视频 could hand the old one to the next round.
            f.帧();
        }
        Assert.Equal(1, f.wj.后补队伍["俘虏甲"]);
        Assert.Equal(40, f.wj.队伍[0].血量);
        Assert.Contains("己方士兵已全部复活", 服务.VisibleToasts);
    }

    /// <summary>A battle result with one fallen soldier and one prisoner, and the way home, as a campaign has them.</summary>
    private 战斗结果 结果面板()
    {
        f.wj.队伍[0] = 战斗夹具.兵(血量: 40);
        f.wj.队伍[0].血量 = -3;
        资源.单例.战斗奖励[50] = new 战斗奖励 { 等级 = 50, 奖励 = 1, 招降概率 = 0 };
        UI.单例.显示面板<返回首页>(游戏界面.返回首页, UI层级.上层);
        return f.结算(0, 战斗夹具.队伍((0, 战斗夹具.兵(等级: 50, 名称: "俘虏甲"))), "打野");
    }

    /// <summary>
    /// All is true for an empty sequence, so an element without a Button also counts as clickable.
    /// </summary>
    private static bool 可点(面板基类 面板, string 名称) =>
        面板.全部UI[名称].OfType<Button>().All(b => b.Interactable);

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void 广告进行中_结果面板与回首页都关不掉_结束后恢复(int 类型)
    {
        var 结果 = 结果面板();
        var 回首页 = UI.单例.获取面板<返回首页>(游戏界面.返回首页);
        广告.播放广告(类型);
        // Checked before the video plays: the buttons lock from the request on.
        Assert.False(可点(结果, "回主页") || 可点(回首页, "返回首页"));
        var 视频 = 等视频();
        Assert.True(广告.广告进行中);
        // Fails only if 返回 reports true and the panel is gone; either alone passes.
        Assert.False(结果.返回() && UI.单例.获取面板<战斗结果>(战斗结果.路径) == null, "Esc must not close the asking panel");
        Assert.False(可点(结果, "回主页"));
        视频.Close();
        Assert.True(可点(结果, "回主页") && 可点(回首页, "返回首页"));
        Assert.False(广告.广告进行中);
    }

    [Fact]
    public void 加载失败_关闭按钮也恢复()
    {
        f.引擎.Settings.SetInt(AdSdk.FailLoadKey, 1);
        var 结果 = 结果面板();
        广告.播放广告(4);
        Assert.Null(等视频());
        Assert.True(可点(结果, "回主页"));
    }

    public static IEnumerable<object[]> 面板已关 => new[]
    {
        new object[] { 4, "己方士兵已全部复活" },
        new object[] { 3, "全部俘虏招降成功" },
    };

    [Theory]
    [MemberData(nameof(面板已关))]
    public void 面板在奖励到达前关了_不发奖励_橙色说明_不报成功(int 类型, string 成功提示)
    {
        var 消息 = new List<日志消息>();
        事件.单例.添加监听事件<日志消息>(日志.事件名, 消息.Add);
        结果面板();
        广告.播放广告(类型);
        var 视频 = 等视频();
        // Closed mid-video, which then runs its full length, so the missing panel is what
        // withholds the reward.
        UI.单例.隐藏面板(战斗结果.路径);
        f.帧();
        等秒(AdSdk.DefaultVideoSeconds);
        视频.Close();

        Assert.DoesNotContain(成功提示, 服务.VisibleToasts);
        Assert.NotEqual(40, f.wj.队伍[0]?.血量);
        Assert.False(f.wj.后补队伍.ContainsKey("俘虏甲"));
        Assert.Contains(消息, m => m.颜色 == 1 && m.文字.Contains("奖励没能发放"));
    }

    [Fact]
    public void 抽奖面板关了又开_奖励不落到新开的面板上()
    {
        var 消息 = new List<日志消息>();
        事件.单例.添加监听事件<日志消息>(日志.事件名, 消息.Add);
        var 招兵 = 显示招兵2();
        广告.播放广告(2);
        var 视频 = 等视频();
        UI.单例.隐藏面板(招兵2.路径);
        f.帧();
        显示招兵2();
        // Counted after reopening, so troops added by opening the panel don't disturb the
        // comparison.
        int 后补 = f.wj.后补队伍.Values.Sum();
        等秒(AdSdk.DefaultVideoSeconds);
        视频.Close();
        Assert.Equal(后补, f.wj.后补队伍.Values.Sum());
        Assert.DoesNotContain("奇遇招募成功", 服务.VisibleToasts);
        Assert.Contains(消息, m => m.颜色 == 1);
    }

    private 招兵2 显示招兵2()
    {
        招兵2 面板 = null;
        UI.单例.显示面板<招兵2>(招兵2.路径, UI层级.底层, p => { 面板 = p; p.初始化(招兵2.广告场所); });
        // The callback that sets 面板 may come frames later; after 5 without it, the result is null.
        for (int i = 0; 面板 == null && i < 5; i++) f.帧();
        f.帧();
        return 面板;
    }
}
