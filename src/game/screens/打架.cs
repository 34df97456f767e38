using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The war screen "UI/打架": first the rival factions, then for the chosen one seven actions (raids, captures and
/// a skirmish against one of its named teams). An action builds the enemy army, opens the battle and closes this
/// screen; the cause text decides what a victory brings. Every button of the template itself is the back button,
/// one page back at a time (skirmish teams, actions, factions); the title names the faction a page attacks.
/// </summary>
public class 打架 : 面板基类
{
    public const string 路径 = 游戏界面.打架;
    public const string 选项模板 = "UI/功能/进攻国";
    /// <summary>An action or a skirmish team, with what it pits against and pays.</summary>
    public const string 行动模板 = "UI/功能/行动选项";
    public const int 遭遇战 = 6;

    /// <summary>0 the faction page, 1 the action page, 2 the skirmish page.</summary>
    public int 状态;
    public 玩家 wj;
    public string[] 打架2选项 = { "偷袭商人", "偷袭村庄", "攻占村庄", "攻占城池", "攻占城镇", "攻占首都", "遭遇战" };
    public 势力 攻打势力;
    public 小兵[] 敌人队伍;
    public 战争敌人生成规则 gz;
    public List<int> 敌人位置;

    private Node 选项 => 获取对象["选项"];

    protected override void Start()
    {
        状态 = 0;
        wj = 资源.单例.玩家;
        更新进攻国列表();
    }

    protected override void 点击(string 名称)
    {
        if (状态 == 2)
        {
            状态 = 1;
            更新进攻选项();
        }
        else if (状态 != 0)
        {
            状态 = 0;
            更新进攻国列表();
        }
        else
        {
            wj.进攻势力 = null;
            UI.单例.隐藏面板(路径);
        }
    }

    /// <summary>Every faction but the player's own and the no-faction row, fallen ones included.</summary>
    public void 更新进攻国列表()
    {
        写标题("战争");
        清理(选项, 0);
        foreach (var r in wj.势力列表)
        {
            if (r.索引 == 玩家.无势力 || r.索引 == wj.势力索引) continue;
            var 目标 = r;
            列表项.添加选项(选项, 选项模板,
                string.Format("攻击{0}({1}首都{2}城镇{3}城池{4}村庄)", r.名称, r.首都, r.城镇, r.城池, r.村庄),
                () => 选择势力(目标), 名称: r.名称);
        }
    }

    private void 选择势力(势力 r)
    {
        状态 = 1;
        攻打势力 = r;
        wj.进攻势力 = r;
        gz = 资源.单例.战争敌人生成规则[r.索引];
        更新进攻选项();
    }

    public void 更新进攻选项()
    {
        写标题("进攻" + 攻打势力.名称);
        清理(选项, 0);
        for (int i = 0; i < 打架2选项.Length; i++)
        {
            int 行为 = i;
            bool 可点 = 计算按钮可点击(i);
            var 项 = 列表项.添加选项(选项, i == 遭遇战 ? 选项模板 : 行动模板, 打架2选项[i], () => 执行(行为), 可点, 打架2选项[i]);
            if (i != 遭遇战 && gz.行为_等级_数量.TryGetValue(i, out var 兵))
            {
                列表项.写预览(项, 战前预览.计算(wj, 兵.Select(p => (p.Key, p.Value, p.Value)), 打架2选项[i], gz.势力).写出(wj));
                // A closed action says why where its estimate would stand (a greyed "胜算约100%" read as a sure
                // win held back for no reason).
                if (!可点)
                {
                    if (项.Node.FindDeep("胜算")?.GameObject.GetComponent<Label>() is { } 字) 字.Text = "已无" + 地名(i);
                    胜算.Remove(i);
                    continue;
                }
                var 规则 = gz;
                胜算[i] = 列表项.写胜算(项, new 胜算估计(r => 生成敌人(规则, 行为, null, r), wj.队伍, wj.天赋, wj.马匹,
                    胜算估计.种子(攻打势力.名称 + 打架2选项[i])));
            }
        }
    }

    /// <summary>Each action's win estimate, by action; the skirmish teams' by name.</summary>
    public readonly Dictionary<int, 胜算估计> 胜算 = new();
    public readonly Dictionary<string, 胜算估计> 遭遇战胜算 = new();

    private void 写我方()
    {
        var 标签 = 获取UI<Label>("我方");
        if (标签 != null) 标签.Text = 状态 == 0 ? "" : 列表项.我方阵容(wj);
    }

    private void 写标题(string 文字)
    {
        var 标题 = 获取UI<Label>("页标题");
        if (标题 != null) 标题.Text = 文字;
        写我方();
    }

    /// <summary>Raiding or taking a village needs a village, a city a city, and so on; the rest is always open.</summary>
    public bool 计算按钮可点击(int i) => i switch
    {
        1 or 2 => 攻打势力.村庄 > 0,
        3 => 攻打势力.城池 > 0,
        4 => 攻打势力.城镇 > 0,
        5 => 攻打势力.首都 > 0,
        _ => true,
    };

    /// <summary>What action i takes or raids: a village, a city, a town or the capital.</summary>
    private static string 地名(int i) => i switch { 3 => "城池", 4 => "城镇", 5 => "首都", _ => "村庄" };

    private void 执行(int i)
    {
        // The skirmish action only lists the teams to meet; the fight, and its question, come with a team.
        if (i == 遭遇战)
        {
            出兵(i);
            return;
        }
        int 声望 = 战斗结果.偷袭声望(打架2选项[i]);
        string 另问 = 声望 > 0 ? 偷袭询问(wj, 打架2选项[i], gz.行为_等级_数量.GetValueOrDefault(i)) : null;
        胜算估计.先问(胜算.GetValueOrDefault(i), 另问, () => 出兵(i));
    }

    /// <summary>What the raid's question says of it: the reputation it costs, and, when the least a win brings
    /// leaves the campaign below 0, where it ends and what that closes.</summary>
    public static string 偷袭询问(玩家 wj, string 原因, Dictionary<int, int> 兵)
    {
        int 失 = 战斗结果.偷袭声望(原因);
        var 问 = string.Format("{0}得手后声望将减少{1}点。", 原因, 失);
        int 得 = 兵 == null ? 1 : 战前预览.计算(wj, 兵.Select(p => (p.Key, p.Value, p.Value)), 原因).最少声望;
        int 后 = wj.声望 + 得 - 失;
        if (后 < 0) 问 += string.Format("声望将降到\u2212{0}，所有招募处关闭。", -后);
        return 问;
    }

    private void 出兵(int i)
    {
        if (i == 遭遇战)
        {
            更新遭遇战队伍(资源.单例.势力_遭遇战队伍[攻打势力.名称]);
            return;
        }
        敌人位置 = 敌人布阵.空位();
        敌人队伍 = 生成敌人(gz, i, 敌人位置);
        出战(打架2选项[i]);
    }

    /// <summary>The army of war action i (0 to 5) of a faction's rule, scattered over the enemy grid.</summary>
    public static 小兵[] 生成敌人(战争敌人生成规则 gz, int i, List<int> 空位 = null, Rng 随机 = null)
    {
        var 队伍 = new 小兵[敌人布阵.格数];
        空位 ??= 敌人布阵.空位();
        foreach (var 项 in gz.行为_等级_数量[i])
            敌人布阵.散布(队伍, 空位, gz.势力, 项.Key, 项.Value, 随机);
        return 队伍;
    }

    /// <summary>A skirmish team (soldier index to count), scattered over the enemy grid.</summary>
    public static 小兵[] 生成敌人(Dictionary<int, int> 成员, List<int> 空位 = null, Rng 随机 = null)
    {
        var 队伍 = new 小兵[敌人布阵.格数];
        空位 ??= 敌人布阵.空位();
        foreach (var 项 in 成员) 敌人布阵.散布(队伍, 空位, 项.Key, 项.Value, 随机);
        return 队伍;
    }

    /// <summary>The faction's named teams; back from here leads to the faction page.</summary>
    public void 更新遭遇战队伍(遭遇战队伍 zy)
    {
        状态 = 2;
        写标题(攻打势力?.名称 + "遭遇战");
        清理(选项, 0);
        foreach (var 队 in zy.队伍名称_兵种索引_数量)
        {
            var 成员 = 队.Value;
            string 队名 = 队.Key;
            var 项 = 列表项.添加选项(选项, 行动模板, 队名, () => 胜算估计.先问(遭遇战胜算.GetValueOrDefault(队名), null, () =>
            {
                敌人位置 = 敌人布阵.空位();
                敌人队伍 = 生成敌人(成员, 敌人位置);
                出战(队名 + "遭遇战");
            }), 名称: 队名);
            var 兵 = 成员.Select(p => (资源.单例.索引_小兵[p.Key].等级, p.Value, p.Value, 战前预览.种类位(资源.单例.索引_小兵[p.Key].种类)));
            列表项.写预览(项, 战前预览.计算(wj, 兵, 队名 + "遭遇战").写出(wj));
            遭遇战胜算[队名] = 列表项.写胜算(项, new 胜算估计(r => 生成敌人(成员, null, r), wj.队伍, wj.天赋, wj.马匹,
                胜算估计.种子(攻打势力?.名称 + 队名)));
        }
    }

    public void 生成敌人数组(int 敌人势力, int 敌人等级, int 敌人数量) =>
        敌人布阵.散布(敌人队伍, 敌人位置, 敌人势力, 敌人等级, 敌人数量);

    /// <param name="兵种">Soldier index and count.</param>
    public void 生成敌人数组((int 索引, int 数量) 兵种) => 敌人布阵.散布(敌人队伍, 敌人位置, 兵种.索引, 兵种.数量);

    // The battle panel arrives on a later frame and is handed the team then; this screen goes now.
    private void 出战(string 原因)
    {
        开战.开始(敌人队伍, 原因);
        UI.单例.隐藏面板(路径);
    }
}
