using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// A headless game with the shipped tables and templates, one campaign in slot 0, and helpers to open a battle
/// with chosen soldiers in chosen cells. Battles open paused unless asked otherwise, so a test decides when units act.
/// </summary>
public sealed class 战斗夹具 : IDisposable
{
    public readonly 游戏夹具 游戏;
    public readonly 玩家 wj;

    public 战斗夹具(int 种子 = 1)
    {
        游戏 = new 游戏夹具(种子);
        资源.单例.初始化资源();
        资源.单例.存档数组 = new 玩家[6];
        资源.单例.存档索引 = 0;
        wj = new 玩家();
        资源.单例.存档数组[0] = wj;
        NewBehaviourScript.rewardVideoAdLoadSuccess = false;
    }

    public Engine 引擎 => 游戏.引擎;

    public void 帧(int 数量 = 1) => 游戏.帧(数量);

    /// <summary>A soldier of our own making; attack far above every agility hits for sure.</summary>
    public static 小兵 兵(int 种类 = 战斗单位.近战, int 等级 = 1, int 血量 = 100, int 攻击 = 10, int 敏捷 = 0, int 防御 = 0,
        float 射击间隔 = 1f, int 弹药数 = 0, string 名称 = "兵")
    {
        var xb = new 小兵
        {
            名称 = 名称, 等级 = 等级, 种类 = 种类, 血量上限 = 血量, 攻击 = 攻击, 敏捷 = 敏捷, 防御 = 防御,
            射击间隔 = 射击间隔, 弹药数 = 弹药数, 攻击文字 = "砍", 射击文字 = "箭", 投掷文字 = "石",
        };
        xb.恢复血量();
        return xb;
    }

    /// <summary>A 50-slot team with the given soldiers in the given cells.</summary>
    public static 小兵[] 队伍(params (int 格, 小兵 xb)[] 成员)
    {
        var t = new 小兵[战斗.格数];
        foreach (var (格, xb) in 成员) t[格] = xb;
        return t;
    }

    /// <summary>Puts the team into the campaign's line-up (the very records), shows the battle and waits for it.</summary>
    public 战斗 开战(小兵[] 敌人, 小兵[] 我方, int 倍速 = 0, string 原因 = "打野")
    {
        wj.倍速 = 倍速;
        for (int i = 0; i < 战斗.格数; i++) wj.队伍[i] = 我方[i];
        战斗 zd = null;
        UI.单例.显示面板<战斗>(战斗.路径, UI层级.上层, p =>
        {
            zd = p;
            p.初始化战斗场景(敌人, 原因);
        });
        for (int i = 0; zd == null && i < 5; i++) 帧();
        Assert.NotNull(zd);
        帧(); // the units' first frame (their start) passes
        return zd;
    }

    public 战斗结果 结果 => UI.单例.获取面板<战斗结果>(战斗结果.路径);

    /// <summary>Runs frames until the result panel is there.</summary>
    public 战斗结果 等结果(int 最多帧 = 20000)
    {
        for (int i = 0; 结果 == null && i < 最多帧; i++) 帧();
        Assert.NotNull(结果);
        return 结果;
    }

    /// <summary>Opens the result panel directly, as the battle would, for a fight that left this enemy team.</summary>
    public 战斗结果 结算(int v, 小兵[] 敌人, string 原因)
    {
        战斗结果 r = null;
        UI.单例.显示面板<战斗结果>(战斗结果.路径, UI层级.上层, p =>
        {
            r = p;
            p.初始化(v, 敌人, 原因);
        });
        for (int i = 0; r == null && i < 5; i++) 帧();
        Assert.NotNull(r);
        return r;
    }

    /// <summary>A real click: the pointer pressed and released over the object's centre.</summary>
    /// <summary>Presses 撤退 and answers its question: yes ends the fight, no lets it go on.</summary>
    public void 撤退(战斗 zd, bool 确认 = true)
    {
        点(zd.获取对象["撤退"].GameObject);
        帧(2);
        var 问 = 确认框.当前 ?? throw new InvalidOperationException("撤退 asked nothing");
        点(问.获取对象[确认 ? "确认" : "取消"].GameObject);
        帧(2);
    }

    public void 点(GameObject 对象)
    {
        var p = 引擎.Pointer;
        p.MoveTo(对象.Node.WorldRect.Center);
        帧();
        p.Press();
        帧();
        p.Release();
        帧();
    }

    public void Dispose() => 游戏.Dispose();
}
