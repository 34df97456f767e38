using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>The horse market "UI/买马": buying in bulk is cheaper, selling in bulk fetches more. Every click stores.</summary>
public class 买马 : 面板基类
{
    public const string 路径 = 游戏界面.买马;

    public 玩家 wj;

    public string[] 选项内容 =
    {
        "买一匹马(100两)", "买十匹马(950两)", "买百匹马(9000两)",
        "卖一匹马(50两)", "卖十匹马(550两)", "卖百匹马(6000两)",
    };

    // By control "0" to "5": the change in money and in horses.
    private static readonly (long 钱, int 马匹)[] 交易 =
    {
        (-100, 1), (-950, 10), (-9000, 100),
        (50, -1), (550, -10), (6000, -100),
    };

    protected override void Start()
    {
        wj = 资源.单例.玩家;
        for (int i = 0; i < 选项内容.Length; i++)
        {
            var 标签 = 获取UI<Label>(i.ToString());
            if (标签 != null) 标签.Text = 选项内容[i];
        }
        更新按钮();
    }

    /// <summary>A purchase needs its price in hand, a sale the horses it sells.</summary>
    public void 更新按钮()
    {
        for (int i = 0; i < 交易.Length; i++)
        {
            var 按钮 = 获取UI<Button>(i.ToString());
            if (按钮 == null) continue;
            var (钱, 马匹) = 交易[i];
            按钮.Interactable = 钱 < 0 ? wj.钱 >= -钱 : wj.马匹 >= -马匹;
        }
    }

    /// <summary>What trade i did and what the player has after it.</summary>
    public static string 交易说明(int i, 玩家 wj)
    {
        var (钱, 马匹) = 交易[i];
        return 钱 < 0
            ? string.Format("买入{0}匹马，花费{1}两\n现有马匹{2}匹，财富{3}两", 马匹, -钱, wj.马匹, wj.钱)
            : string.Format("卖出{0}匹马，得到{1}两\n现有马匹{2}匹，财富{3}两", -马匹, 钱, wj.马匹, wj.钱);
    }

    protected override void 点击(string 名称)
    {
        if (int.TryParse(名称, out int i) && i >= 0 && i < 交易.Length && 名称.Length == 1)
        {
            wj.加钱(交易[i].钱);
            if (交易[i].钱 > 0) 声音.播放(声音.得钱, 1);
            wj.马匹 += 交易[i].马匹;
            更新按钮();
            var 结果 = 获取UI<Label>("交易结果");
            if (结果 != null) 结果.Text = 交易说明(i, wj);
        }
        else if (名称 == "返回")
        {
            UI.单例.隐藏面板(路径);
        }
        存档.存储存档();
    }
}
