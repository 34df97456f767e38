using Juyi.Platform;
using Juyi.Battle;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// What turns an engine into this game: the panel and item classes templates may name, the script hook that shows a
/// panel by path, and the startup object. Hosts call it once; tests call <see cref="注册类"/> for templates alone.
/// </summary>
public static class 游戏装配
{
    /// <summary>Every class a template of the game may name; one line each.</summary>
    public static void 注册类()
    {
        战斗周边.当前 = new 周边();
        ComponentRegistry.Register<首页>(nameof(首页));
        ComponentRegistry.Register<游戏主页>(nameof(游戏主页));
        ComponentRegistry.Register<返回首页>(nameof(返回首页));
        ComponentRegistry.Register<日志>(nameof(日志));
        ComponentRegistry.Register<面板基类>(nameof(面板基类));
        ComponentRegistry.Register<战斗>(nameof(战斗));
        ComponentRegistry.Register<战斗结果>(nameof(战斗结果));
        ComponentRegistry.Register<投掷物>(nameof(投掷物));
        ComponentRegistry.Register<马>(nameof(马));
        ComponentRegistry.Register<伤害数字>(nameof(伤害数字));
        ComponentRegistry.Register<展开>(nameof(展开));
        ComponentRegistry.Register<俘虏>(nameof(俘虏));
        ComponentRegistry.Register<选择存档>(nameof(选择存档));
        ComponentRegistry.Register<选择开局>(nameof(选择开局));
        ComponentRegistry.Register<玩家属性>(nameof(玩家属性));
        ComponentRegistry.Register<买马>(nameof(买马));
        ComponentRegistry.Register<战况>(nameof(战况));
        ComponentRegistry.Register<天下图>(nameof(天下图));
        ComponentRegistry.Register<曲线图>(nameof(曲线图));
        ComponentRegistry.Register<一统页>(nameof(一统页));
        ComponentRegistry.Register<赚钱>(nameof(赚钱));
        ComponentRegistry.Register<赚钱2>(nameof(赚钱2));
        ComponentRegistry.Register<招兵>(nameof(招兵));
        ComponentRegistry.Register<招兵2>(nameof(招兵2));
        ComponentRegistry.Register<抽奖结果>(nameof(抽奖结果));
        ComponentRegistry.Register<打架>(nameof(打架));
        ComponentRegistry.Register<队伍>(nameof(队伍));
        ComponentRegistry.Register<login>(nameof(login));
        ComponentRegistry.Register<确认框>(nameof(确认框));
        ComponentRegistry.Register<设置面板>(nameof(设置面板));
        ComponentRegistry.Register<帮助页>(nameof(帮助页));
    }

    /// <summary>What a desktop player expects for the whole run: the keyboard, the window as it was left, and every
    /// slot stored when the run ends with a campaign open.</summary>
    public static void 安装桌面服务(Engine 引擎)
    {
        快捷键.安装();
        游戏设置.应用();
        引擎.Quitting += 战役.关闭前存档;
    }

    /// <param name="登录">Cover the game with the login screen, as the product starts; false for automation.</param>
    public static GameObject 装配(Engine 引擎, ScriptRunner 脚本 = null, bool 登录 = true)
    {
        注册类();
        if (脚本 != null) 脚本.ShowHandler = UI.脚本显示;
        var 启动 = new GameObject(运行游戏.对象名) { SurvivesSceneSwitch = true };
        // The advert component sits beside the startup component, which hands it to the data hub.
        启动.AddComponent<NewBehaviourScript>();
        启动.AddComponent<运行游戏>().显示登录 = 登录;
        return 启动;
    }

    // What the battle's pages ask of the shell: the start speed of the settings, the advert component, the hints.
    private sealed class 周边 : 战斗周边
    {
        public int 开战倍速 => 游戏设置.开战倍速;

        public void 播放广告(int 类型) => NewBehaviourScript.当前?.播放广告(类型);

        // A money job's fight is both the first earning and the first fight.
        public void 打过(string 战斗原因) =>
            引导.完成(战斗原因 is "跑商" or "缉拿犯人" or "打野" ? 引导.打仗 | 引导.赚钱 : 引导.打仗);
    }
}
