using System.Text;
using Juyi.Platform;
using Juyi.Battle.Model;
using Juyi.Data;
using Juyi.Campaign;
using Juyi.Foundation;

namespace Juyi.Battle;

// What the page says beyond the rewards: what the cause brought, and the account of the fight.
public partial class 战斗结果
{
    public const string 一无所获 = "此战一无所获";
    /// <summary>The player's units the damage list names, the best first.</summary>
    public const int 伤害榜人数 = 5;

    /// <summary>The fight's account, handed over by the battle before <see cref="初始化"/>; none when the page is
    /// shown on its own.</summary>
    public 战报 战报;

    private readonly StringBuilder _战果 = new();

    /// <summary>The account's lines for the fight's own reward, before the cause's: with them the account's lines add
    /// up to the headline's totals.</summary>
    public const string 本场财富 = "击败敌人获得财富{0}两", 本场声望 = "击败敌人获得声望{0}";

    /// <summary>A line of what the cause brought (a capture's reputation, a raid's loot and cost): in the log and on
    /// the page. The first one puts the fight's own reward above it, on the page only (the log has the totals).</summary>
    private void 记战果(string 文字, int 颜色)
    {
        if (_战果.Length == 0)
        {
            加战果行(string.Format(本场财富, _本场钱), 日志.收益);
            加战果行(string.Format(本场声望, _本场声望), 日志.收益);
        }
        提示.更新日志(文字, 颜色);
        加战果行(文字, 颜色);
    }

    private void 加战果行(string 文字, int 颜色)
    {
        if (_战果.Length > 0) _战果.Append('\n');
        _战果.Append("<color=").Append(日志.消息颜色[颜色]).Append('>').Append(文字).Append("</color>");
        设置文字("战果", _战果.ToString());
        获取对象.GetValueOrDefault("战果")?.GameObject.SetActive(true);
    }

    private void 显示战报()
    {
        var 节点 = 获取对象.GetValueOrDefault("战报");
        if (节点 == null) return;
        节点.GameObject.SetActive(战报 != null);
        if (战报 != null) 设置文字("战报", 战报文字(战报));
    }

    /// <summary>
    /// The account in words: the length in game seconds, each side's fallen by kind and level (and the player's
    /// horses lost), and the player's units that did the most damage with their kills.
    /// </summary>
    public static string 战报文字(战报 报)
    {
        var s = new StringBuilder();
        s.AppendFormat("战斗用时{0:0.0}秒", 报.秒数);
        损失行(s, 报, 1, "我方");
        // Horses lost go unseen otherwise: the status bar just shows fewer.
        if (报.失马 > 0) s.AppendFormat("\n我方折损马匹{0}匹", 报.失马);
        损失行(s, 报, 0, "敌方");
        var 榜 = 报.伤害排行(1, 伤害榜人数);
        if (榜.Count > 0) s.Append("\n我方伤害榜");
        for (int n = 0; n < 榜.Count; n++)
        {
            int i = 榜[n];
            s.AppendFormat("\n{0}. {1}({2}级)　伤害{3}　击杀{4}", n + 1, 报.兵[i].名称, 报.兵[i].等级, 报.伤害[i], 报.击杀[i]);
        }
        return s.ToString();
    }

    private static void 损失行(StringBuilder s, 战报 报, int v, string 方)
    {
        int 人数 = 报.损失人数(v);
        s.Append('\n').Append(方);
        if (人数 == 0)
        {
            s.Append("无损失");
            return;
        }
        s.AppendFormat("损失{0}人：", 人数);
        bool 首 = true;
        foreach (var 项 in 报.损失(v))
        {
            if (!首) s.Append('、');
            首 = false;
            s.AppendFormat("{0}{1}级×{2}", 小兵种类.名(项.种类), 项.等级, 项.人数);
        }
    }
}
