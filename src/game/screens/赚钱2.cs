using System.Xml.Linq;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The hunts "UI/赚钱2": nine difficulties of one kind of enemy (0 robbers, 1 mountain bandits, 2 sea raiders,
/// 3 rebels), each a fight. "UI/赚钱" stays open beneath it.
/// </summary>
public class 赚钱2 : 面板基类
{
    public const string 路径 = 游戏界面.赚钱2;
    public const int 叛军 = 3;
    /// <summary>Rebels come from any group: the factions, robbers, mountain bandits or sea raiders.</summary>
    public const int 最大兵源 = 13;

    public int 敌人类型;
    public string[] 等级名称 = { "一", "二", "三", "四", "五", "六", "七", "八", "九" };
    public string[] 敌人名称 = { "劫匪", "山贼", "海寇", "叛军" };
    public 赚钱敌人阵容 敌人阵容生成规则;
    public 小兵[] 敌人队伍;
    public List<int> 敌人位置;

    public void 初始化(int v)
    {
        敌人类型 = v;
        敌人阵容生成规则 = 资源.单例.赚钱_敌人阵容[v];
        更新敌人选项();
    }

    public void 更新敌人选项()
    {
        for (int i = 0; i < 等级名称.Length; i++)
        {
            var 标签 = 获取UI<Label>(string.Format("{0}", i));
            if (标签 != null) 标签.Text = 等级名称[i] + "级" + 敌人名称[敌人类型];
            if (!获取对象.TryGetValue(string.Format("{0}", i), out var 项)) continue;
            var wj = 资源.单例.玩家;
            列表项.写预览(项.GameObject, 预览(wj, 敌人阵容生成规则, 敌人类型, i + 1).写出(wj));
            int 难度 = i + 1;
            var (规则, 类型) = (敌人阵容生成规则, 敌人类型);
            胜算[i] = 列表项.写胜算(项.GameObject, new 胜算估计(r => 生成敌人(规则, 类型, 难度, null, r), wj.队伍, wj.天赋, wj.马匹,
                胜算估计.种子(敌人名称[敌人类型] + 难度)));
        }
        var 我方 = 获取UI<Label>("我方");
        if (我方 != null) 我方.Text = 列表项.我方阵容(资源.单例.玩家);
    }

    /// <summary>Each difficulty's win estimate, by its button's index.</summary>
    public readonly Dictionary<int, 胜算估计> 胜算 = new();

    /// <summary>What difficulty 1 to 9 pits against and pays; rebels come in a range of counts.</summary>
    public static 战前预览 预览(玩家 wj, 赚钱敌人阵容 规则, int 类型, int 难度)
    {
        var 节点 = 规则.难度[难度];
        if (类型 == 叛军)
        {
            var (低, 高) = 叛军人数(节点);
            int 等级 = 叛军等级(节点), 种 = 0;
            for (int f = 0; f <= 最大兵源; f++) 种 |= 战前预览.种类位(f, 等级);
            return 战前预览.计算(wj, new[] { (等级, 低, 高 - 1, 种) }, "打野");
        }
        return 战前预览.计算(wj, 节点.Elements().Select(组 => (属性(组, 1), 属性(组, 0), 属性(组, 0))), "打野", 规则.势力);
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "返回")
        {
            UI.单例.隐藏面板(路径);
        }
        else if (名称.Length == 1 && 名称[0] is >= '0' and <= '8')
        {
            int 难度 = 名称[0] - '0' + 1;
            胜算估计.先问(胜算.GetValueOrDefault(难度 - 1), null, () =>
            {
                敌人位置 = 敌人布阵.空位();
                敌人队伍 = 生成敌人(敌人阵容生成规则, 敌人类型, 难度, 敌人位置);
                开战.开始(敌人队伍, "打野", 赚钱.路径, 路径);
                存档.存储存档();
            });
            return;
        }
        存档.存储存档();
    }

    /// <summary>
    /// The band of one difficulty (1 to 9) of a kind of enemy, as the hunt fights it. Rebels are one random group
    /// for the whole band; of their range low-high, low to high - 1 soldiers come.
    /// </summary>
    public static 小兵[] 生成敌人(赚钱敌人阵容 规则, int 类型, int 难度, List<int> 空位 = null, Rng 随机 = null)
    {
        var 队伍 = new 小兵[敌人布阵.格数];
        空位 ??= 敌人布阵.空位();
        var 节点 = 规则.难度[难度];
        if (类型 == 叛军)
        {
            int f = 敌人布阵.随机数(随机, 0, 最大兵源);
            var (低, 高) = 叛军人数(节点);
            敌人布阵.散布(队伍, 空位, f, 叛军等级(节点), 敌人布阵.随机数(随机, 低, 高 - 1), 随机);
        }
        else
            foreach (var 组 in 节点.Elements())
                敌人布阵.散布(队伍, 空位, 规则.势力, 属性(组, 1), 属性(组, 0), 随机);
        return 队伍;
    }

    /// <summary>A rebel difficulty's count range as the table gives it (high itself never comes).</summary>
    public static (int 低, int 高) 叛军人数(XElement 难度)
    {
        var 范围 = 难度.Attributes().ElementAt(1).Value.Split('-');
        return (int.Parse(范围[0]), int.Parse(范围[1]));
    }

    public static int 叛军等级(XElement 难度) => 属性(难度, 2);

    public void 生成敌人数组(int 敌人势力, int 敌人等级, int 敌人数量) =>
        敌人布阵.散布(敌人队伍, 敌人位置, 敌人势力, 敌人等级, 敌人数量);

    // The lineup document is read by attribute position, as the table lays it out.
    public static int 属性(XElement e, int 位置) => int.Parse(e.Attributes().ElementAt(位置).Value);
}
