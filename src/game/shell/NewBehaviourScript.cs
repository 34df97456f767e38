using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// Rewarded adverts. A screen asks with a reward type; the component loads a video through the advertising
/// service, shows it as soon as it is cached and grants the reward when the service confirms it was watched.
/// Types: 0 one more save slot, 1 ten thousand taels, 2 a free eleven-draw, 3 every prisoner joins, 4 revival.
///
/// Types 2 to 4 are granted by the panel that asked: while its advert loads or plays, the buttons that would close
/// that panel (and the way home) are disabled; a reward whose panel is gone all the same grants nothing and says so
/// in orange, never a success it did not give.
/// </summary>
public class NewBehaviourScript : Component
{
    public int 奖励类型;
    /// <summary>A load is in flight; further requests start no new one.</summary>
    public bool 加载广告中;
    public AdManager mAdManager;
    /// <summary>A loaded advert waits to be shown.</summary>
    public static bool rewardVideoAdLoadSuccess;
    public Label 文本;

    private RewardedVideo _广告;

    private static NewBehaviourScript _当前;

    /// <summary>The running game's advert component (on the startup object); null until one is set, and again once
    /// the singletons are reset.</summary>
    public static NewBehaviourScript 当前
    {
        get => _当前;
        set
        {
            if (_当前 == null) 单例重置.登记(() => _当前 = null);
            _当前 = value;
        }
    }

    /// <summary>For the types a panel grants: its path and the buttons that would close it.</summary>
    private static readonly Dictionary<int, (string 路径, string[] 关闭按钮)> 发放面板 = new()
    {
        [2] = (招兵2.路径, new[] { "返回" }),
        [3] = (战斗结果.路径, new[] { "回主页" }),
        [4] = (战斗结果.路径, new[] { "回主页" }),
    };

    /// <summary>The panel that asked for the advert being loaded or shown (types 2 to 4).</summary>
    private 面板基类 _请求面板;
    private readonly List<Button> _锁住的按钮 = new();

    /// <summary>An advert is loading, about to show or playing.</summary>
    public bool 广告进行中 => 加载广告中 || _广告 is { IsPlaying: true };

    private static AdSdk 服务 => AdSdk.Current;

    private static void 日志(string 文字) => Engine.Current?.Log.Info(文字);

    private static void 提示(string 文字) => 服务?.ShowToast(文字);

    public void 播放广告(int v)
    {
        if (!加载广告中)
        {
            加载广告中 = true;
            奖励类型 = v;
            锁住请求面板();
            LoadNormalRewardAdV();
        }
        提示("正在加载广告视频,请稍等");
    }

    /// <summary>Loads for the advertising service's slot code of this deployment (resources/部署.json).</summary>
    public void LoadNormalRewardAdV() => LoadRewardAd(部署设置.读取().广告位, false);

    public void LoadRewardAd(string unitID, bool getExpress)
    {
        日志("开始缓存视频");
        mAdManager ??= 服务.GetAdManager();
        var 请求 = new RewardedVideoRequest
        {
            CodeId = unitID,
            ImageWidth = 1080,
            ImageHeight = 1920,
            RewardName = "金币",
            RewardAmount = 3,
            UserId = "user123",
            MediaExtra = "media_extra",
            ExpressIfPossible = getExpress,
            Options = mAdManager.GetRewardedVideoOptions(true),
        };
        mAdManager.LoadRewardedVideo(请求, new RewardVideoAdListener(this));
    }

    public void ShowRewardAd()
    {
        if (rewardVideoAdLoadSuccess && _广告 != null && _广告.IsReady)
        {
            _广告.Show(new RewardAdInteractionListener(this));
            rewardVideoAdLoadSuccess = false;
            return;
        }
        日志("调试输出..." + "请先加载广告或等广告加载完成");
        提示("请先加载广告或等广告加载完成");
        解锁();
    }

    private void 锁住请求面板()
    {
        解锁();
        _请求面板 = null;
        if (!发放面板.TryGetValue(奖励类型, out var 面板)) return;
        var ui = UI.单例;
        _请求面板 = ui.获取面板<面板基类>(面板.路径);
        foreach (var 名称 in 面板.关闭按钮) 锁住(_请求面板, 名称);
        锁住(ui.获取面板<面板基类>(游戏界面.返回首页), "返回首页");
    }

    private void 锁住(面板基类 面板, string 名称)
    {
        if (面板 == null || !面板.全部UI.TryGetValue(名称, out var 控件)) return;
        foreach (var c in 控件)
        {
            if (c is not Button { Interactable: true } 按钮) continue;
            按钮.Interactable = false;
            _锁住的按钮.Add(按钮);
        }
    }

    /// <summary>The advert is over, however it ended: the asking panel may close again.</summary>
    private void 解锁()
    {
        foreach (var 按钮 in _锁住的按钮)
            if (!按钮.IsDestroyed) 按钮.Interactable = true;
        _锁住的按钮.Clear();
    }

    /// <summary>The panel that asked, if it is still the one open at its path.</summary>
    private T 请求面板<T>() where T : 面板基类
    {
        var 面板 = _请求面板 as T;
        if (面板 == null || 面板.IsDestroyed || !发放面板.TryGetValue(奖励类型, out var 记录)) return null;
        return UI.单例.获取面板<T>(记录.路径) == 面板 ? 面板 : null;
    }

    private static void 奖励落空()
    {
        日志("调试输出...发放奖励的界面已关闭");
        Juyi.Campaign.提示.更新日志("界面已经关闭，这次广告的奖励没能发放", Juyi.Foundation.日志.警告);
    }

    /// <summary>The reward of the current type, then its toast. Panels are looked up as they are open now.</summary>
    private void 发放奖励()
    {
        var ui = UI.单例;
        声音.播放(声音.广告奖励, 1);
        switch (奖励类型)
        {
            case 0:
                var 数据 = 资源.单例;
                数据.解锁存档数量++;
                Engine.Current.Settings.SetInt(资源.解锁存档数量键, 数据.解锁存档数量);
                ui.获取面板<选择存档>(选择存档.路径)?.更新存档页面();
                提示("解锁新的存档位置");
                break;
            case 1:
                var wj = 资源.单例.玩家;
                if (wj == null) return;
                wj.加钱(10000);
                存档.存储存档();
                提示("捡到一万两白银");
                break;
            case 2:
                if (请求面板<招兵2>() is not { } 招兵) { 奖励落空(); break; }
                招兵.抽奖(招兵2.十连数量);
                提示("奇遇招募成功");
                break;
            case 3:
                if (请求面板<战斗结果>() is not { } 结果) { 奖励落空(); break; }
                结果.招降();
                提示("全部俘虏招降成功");
                break;
            case 4:
                if (请求面板<战斗结果>() is not { } 复活面板) { 奖励落空(); break; }
                复活面板.复活();
                提示("己方士兵已全部复活");
                break;
        }
    }

    /// <summary>Load reports.</summary>
    public sealed class RewardVideoAdListener : IRewardedVideoLoadListener
    {
        private readonly NewBehaviourScript _广告;

        public RewardVideoAdListener(NewBehaviourScript 广告) => _广告 = 广告;

        // Without this a failed load would leave the component loading for good and every later request unheard.
        public void OnLoadError(int code, string message)
        {
            日志($"调试输出...广告加载失败 {code} {message}");
            _广告.加载广告中 = false;
            _广告.解锁();
            提示("广告加载失败,请稍后再试");
        }

        public void OnLoaded(RewardedVideo video) { }

        public void OnCached(RewardedVideo video)
        {
            提示("缓存视频广告完成");
            _广告._广告 = video;
            rewardVideoAdLoadSuccess = true;
            _广告.加载广告中 = false;
            _广告.ShowRewardAd();
        }
    }

    /// <summary>Show reports, in the order the service gives them.</summary>
    public sealed class RewardAdInteractionListener : IRewardedVideoShowListener
    {
        private readonly NewBehaviourScript _广告;

        public RewardAdInteractionListener(NewBehaviourScript 广告) => _广告 = 广告;

        public void OnRenderFailed(int code, string message) { }

        public void OnShown()
        {
            日志("调试输出...奖励广告视频展示");
            rewardVideoAdLoadSuccess = false;
            var v = _广告._广告;
            日志("调试输出..., ecpm:" + v?.Ecpm + ",  ritID:" + v?.NetworkSlotId + ",  adnName:" + v?.NetworkName);
        }

        public void OnBarClicked() => 日志("调试输出...奖励广告点击");

        public void OnClosed()
        {
            日志("调试输出...奖励广告关闭");
            rewardVideoAdLoadSuccess = false;
            _广告.解锁();
        }

        public void OnVideoComplete()
        {
            日志("调试输出...奖励广告完成");
            提示("奖励广告完成");
        }

        public void OnVideoError(int code, string message) { }

        public void OnRewardVerified(bool verified)
        {
            if (verified) _广告.发放奖励();
            else 提示("奖励广告未播放完成,无法获得奖励");
        }

        public void OnRewardVerificationFailed() => 提示("奖励广告失败");

        public void OnSkipped() { }

        public void OnWaterfallFillFailed(string message) { }

        public void OnShowFailed(int code, string message) => _广告.解锁();
    }
}
