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
    }

    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "0":
                领取报酬(50, "干农活获得50两报酬");
                break;
            case "1":
                if (wj.队伍人数() == 0)
                {
                    确认框.询问("阵上一个兵也没有，路上遇到劫匪必败无疑。确定空手跑商吗？", 跑商);
                    return;
                }
                跑商();
                return;
            case "2":
                缉拿犯人();
                break;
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
            开战.开始(生成敌人数组(强盗, 1, 方法.单例.随机数(1, 10)), "跑商", 路径);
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
    private void 缉拿犯人()
    {
        float r = 方法.单例.随机数(0f, 1f);
        int f = 方法.单例.随机数(0, 资源.单例.势力.Count - 1);
        int 等级 = r <= 0.5f ? 2 : r <= 0.92f ? 3 : r <= 0.99f ? 4 : 5;
        开战.开始(生成敌人数组(f, 等级, 1), "缉拿犯人", 路径);
    }

    /// <summary>A new team; cell 49 is never used here.</summary>
    public 小兵[] 生成敌人数组(int 敌人势力, int 敌人等级, int 敌人数量)
    {
        var 队伍 = new 小兵[敌人布阵.格数];
        敌人布阵.散布(队伍, 敌人布阵.空位(敌人布阵.格数 - 1), 敌人势力, 敌人等级, 敌人数量);
        return 队伍;
    }
}
