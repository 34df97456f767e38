using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The money jobs "UI/赚钱": farm work and trading runs pay at once (a run may be ambushed), a criminal is always a
/// one-soldier fight, and the four hunts open "UI/赚钱2". Every click stores all slots, before any new panel is set up.
/// </summary>
public class 赚钱 : 面板基类
{
    public const string 路径 = 游戏界面.赚钱;
    public const float 伏击概率 = 0.3f;
    /// <summary>The ambush chance in tenths, as the page words it ("3成").</summary>
    private static int 伏击成数 => (int)MathF.Round(伏击概率 * 10);
    /// <summary>Robbers, the soldier group of the trading-run ambush.</summary>
    public const int 强盗 = 11;

    public 玩家 wj;

    public string[] 选项名称 = { "干农活儿", "跑商", "缉拿犯人拿奖赏", "讨伐劫匪", "讨伐山贼", "讨伐海寇", "讨伐叛军" };

    protected override void Start()
    {
        wj = 资源.单例.玩家;
        for (int i = 0; i < 选项名称.Length; i++)
        {
            var 标签 = 获取UI<Label>(string.Format("{0}", i));
            if (标签 != null) 标签.Text = 选项名称[i];
        }
        写预览();
        // The page's hint also names the line-up the two fights are reckoned against.
        var 提示 = t.Find("说明")?.GameObject.GetComponent<Label>();
        if (提示 != null) 提示.Text = "每项差事都要花去一个月\n" + 列表项.我方阵容(wj);
    }

    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "0":
                领取报酬(50, "干农活获得50两报酬");
                break;
            case "1":
                胜算估计.先问(伏击胜算, null, 跑商, "阵上一个兵也没有，路上遇到劫匪必败无疑。确定空手跑商吗？",
                    $"路上{伏击成数}成会遇到劫匪，遇上了胜算只有约{{0}}%，多半要输，输了拿不到报酬。确定跑商吗？");
                return;
            case "2":
                胜算估计.先问(犯人胜算, null, () =>
                {
                    缉拿犯人();
                    存档.存储存档();
                });
                return;
            case "3":
            case "4":
            case "5":
            case "6":
                int 类型 = 名称[0] - '3';
                UI.单例.显示面板<赚钱2>(赚钱2.路径, UI层级.底层, p => p?.初始化(类型));
                break;
            case "返回":
                UI.单例.隐藏面板(路径);
                break;
        }
        存档.存储存档();
    }

    private void 跑商()
    {
        if (方法.单例.随机数(0f, 1f) <= 伏击概率)
        {
            开战.开始(伏击敌人(), "跑商", 路径);
        }
        else
        {
            领取报酬(战斗结果.跑商报酬, string.Format("跑商获得{0}两报酬", 战斗结果.跑商报酬));
        }
        存档.存储存档();
    }

    /// <summary>A job that pays without a fight: the money, a month passing, the message, and the screen closes.</summary>
    private void 领取报酬(int 两, string 消息)
    {
        引导.完成(引导.赚钱);
        wj.加钱(两);
        声音.播放(声音.得钱, 1);
        wj.时间增加(1);
        提示.更新日志(消息, 0);
        UI.单例.隐藏面板(路径);
    }

    /// <summary>One soldier of a random faction's group, mostly of level 2 or 3, rarely 4 or 5.</summary>
    private void 缉拿犯人() => 开战.开始(犯人(), "缉拿犯人", 路径);

    /// <summary>The trading run's ambush: 1 to 10 robbers of level 1.</summary>
    public static 小兵[] 伏击敌人(Rng 随机 = null) => 生成敌人数组(强盗, 1, 敌人布阵.随机数(随机, 1, 10), 随机);

    /// <summary>The criminal: one soldier of a random faction's group, mostly of level 2 or 3, rarely 4 or 5.</summary>
    public static 小兵[] 犯人(Rng 随机 = null)
    {
        float r = 随机 == null ? 方法.单例.随机数(0f, 1f) : 随机.Range(0f, 1f);
        int f = 敌人布阵.随机数(随机, 0, 资源.单例.势力.Count - 1);
        return 生成敌人数组(f, 犯人等级(r), 1, 随机);
    }

    public static int 犯人等级(float r) => r <= 0.5f ? 2 : r <= 0.92f ? 3 : r <= 0.99f ? 4 : 5;

    /// <summary>A new team; cell 49 is never used here.</summary>
    public 小兵[] 生成敌人数组(int 敌人势力, int 敌人等级, int 敌人数量) => 生成敌人数组(敌人势力, 敌人等级, 敌人数量, null);

    private static 小兵[] 生成敌人数组(int 敌人势力, int 敌人等级, int 敌人数量, Rng 随机)
    {
        var 队伍 = new 小兵[敌人布阵.格数];
        敌人布阵.散布(队伍, 敌人布阵.空位(敌人布阵.格数 - 1), 敌人势力, 敌人等级, 敌人数量, 随机);
        return 队伍;
    }

    /// <summary>The fights' win estimates: the trading run's ambush and the criminal.</summary>
    public 胜算估计 伏击胜算, 犯人胜算;

    /// <summary>
    /// What each job pays and risks, under its name: farm work pays at once, a trading run pays and may meet robbers
    /// (their numbers and what beating them adds), a criminal is one soldier of level 2 to 5; the two fights show
    /// their win estimates.
    /// </summary>
    private void 写预览()
    {
        说明("0", string.Format("报酬50两　不用打仗"));
        var 伏击 = 战前预览.计算(wj, new[] { (1, 1, 10) }, "跑商", 强盗);
        说明("1", string.Format("报酬{0}两　{1}成遇{2}名{3}级劫匪", 战斗结果.跑商报酬, 伏击成数,
            范围(伏击.最少人数, 伏击.最多人数), 范围(伏击.最低等级, 伏击.最高等级)));
        var 低 = 战前预览.计算(wj, new[] { (2, 1, 1) }, "缉拿犯人");
        var 高 = 战前预览.计算(wj, new[] { (5, 1, 1) }, "缉拿犯人");
        说明("2", string.Format("敌1人　2-5级　赏银{0}两　声望+{1}", 范围(低.最少钱, 高.最多钱), 范围(低.最少声望, 高.最多声望)));
        // The run's figure is its ambush's, not the run's: seven runs in ten meet nobody.
        伏击胜算 = 写胜算("1", r => 伏击敌人(r), "跑商", "遇伏");
        犯人胜算 = 写胜算("2", r => 犯人(r), "缉拿犯人");
    }

    private static string 范围(long 少, long 多) => 少 == 多 ? 少.ToString() : $"{少}-{多}";

    private void 说明(string 项, string 文字)
    {
        var 标签 = 获取对象.GetValueOrDefault(项)?.Find("说明")?.GameObject.GetComponent<Label>();
        if (标签 != null) 标签.Text = 文字;
    }

    private 胜算估计 写胜算(string 项, Func<Rng, 小兵[]> 敌军, string 名, string 前缀 = "") =>
        获取对象.TryGetValue(项, out var 节点)
            ? 列表项.写胜算(节点.GameObject, new 胜算估计(敌军, wj.队伍, wj.天赋, wj.马匹, 胜算估计.种子(名)), 前缀)
            : null;
}
