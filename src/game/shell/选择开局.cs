using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// The new-game screen "UI/选择开局": the leader's talent, then the faction, written into the new campaign; the
/// faction choice stores all slots and opens the campaign. "返回" (and Esc) goes back a step: from the factions to
/// the talents, from the talents to the slot screen, where the slot is empty again.
/// </summary>
public class 选择开局 : 面板基类
{
    public const string 路径 = 游戏界面.选择开局;
    public const string 选项模板 = "UI/功能/开局选项";

    public string[] 介绍 =
    {
        "\u3000\u3000话说梁山诸将于征讨方腊之时一一殒命，最后一将不留，忽然一声炸雷，诸将恍然惊醒时，却是南柯一梦。众将惊出一身冷汗，招安下场竟如此凄惨，于是同心协力，共同对抗朝廷，将大宋皇帝打得节节败退，东京也被占了去。另外三寇方蜡、田虎、王庆也趁势发展，割据一方，辽国也蠢蠢欲动，意欲南下。宋江见己方气势正盛，将现有领土分封出四国，分别带领骑兵、弓兵、步兵、枪兵之精锐分别交予卢俊义、花荣、鲁智深、吴用统领，与另外五国同时交战。捷报频频传来的同时，各位好汉的自信心也日益膨胀，这个乱世终将走向某一方的统一，还是陷入更大的混乱之中呢？结局掌握在你的手中。。。\n选择您的天赋。",
        "选择一方势力",
    };

    public string[] 选项1 = 天赋选项;

    /// <summary>The talents as the first step offers them: the talent's name, two ideographic spaces, its effect.</summary>
    public static readonly string[] 天赋选项 =
    {
        "柴进的声望\u3000\u3000获得声望时额外+50%",
        "林冲的统御\u3000\u3000队伍上限额外+50%",
        "戴宗的行军\u3000\u3000一个月当两个月用",
        "李应的精明\u3000\u3000获得奖励时额外+50%",
        "吴用的智力\u3000\u3000敌方全体防御力-5",
        "宋江的人脉\u3000\u3000每月队伍工资减半",
    };

    public string[] 选项2 =
    {
        "加入宋江的梁山", "加入卢俊义的汉国", "加入鲁智深的杀国", "加入花荣的赵国", "加入吴用的蜀国",
        "加入徽宗皇帝的宋国", "加入方腊的吴国", "加入田虎的晋国", "加入王庆的楚国", "加入耶律辉的辽国",
        "不加入势力（困难）",
    };

    protected override void Start() => 选择(0, 选项1);

    /// <summary>0 the talents, 1 the factions.</summary>
    public int 步骤 { get; private set; }

    protected override void 点击(string 名称)
    {
        if (名称 != "返回") return;
        if (步骤 == 1)
        {
            选择(0, 选项1);
            return;
        }
        // Nothing was stored for the new campaign yet: the slot simply goes back to empty.
        资源.单例.存档数组[资源.单例.存档索引] = null;
        UI.单例.显示面板<面板基类>(游戏界面.存档, UI层级.底层, _ => UI.单例.隐藏面板(路径));
    }

    private void 选择(int v, string[] 数组)
    {
        步骤 = v;
        获取UI<Label>("标题").Text = 介绍[v];
        var 选项 = 获取对象["选项"];
        清理(选项, 0);
        for (int i = 0; i < 数组.Length; i++)
        {
            int 索引 = i;
            if (v == 0)
            {
                列表项.添加选项(选项, 选项模板, 数组[i], () => 选中(v, 索引));
                continue;
            }
            // A side shows what it holds and what its soldiers are.
            var 项 = 列表项.添加选项(选项, 打架.行动模板, 数组[i], () => 选中(v, 索引));
            列表项.写预览(项, new 战前预览.文字(势力说明(资源.单例.玩家, 索引), ""));
        }
        // Each step starts at its top, the story included.
        获取UI<ScrollView>("滚动")?.ScrollToStart();
    }

    /// <summary>A side's holdings now and the kinds of its soldiers, most numerous first.</summary>
    public static string 势力说明(玩家 wj, int 索引)
    {
        var r = wj.势力列表[索引];
        if (索引 == 玩家.无势力) return "没有地盘，只招四方散兵，攻下的城池村镇归义军";
        var 种类 = 资源.单例.势力_等级_小兵.TryGetValue(索引, out var 按等级)
            ? 按等级.Values.SelectMany(l => l).GroupBy(x => x.种类).OrderByDescending(g => g.Count()).ThenBy(g => g.Key)
                .Select(g => (名: 小兵种类.名(g.Key), 数: g.Count())).ToList()
            : new List<(string 名, int 数)>();
        int 共 = 种类.Sum(k => k.数);
        string 兵 = 种类.Count == 0 ? "无"
            : 种类.Count > 1 && 种类[0].数 * 2 >= 共 ? $"{种类[0].名}为主，兼有{string.Join("、", 种类.Skip(1).Select(k => k.名))}"
            : string.Join("、", 种类.Select(k => k.名));
        return $"{玩家.持有(r)}处：{r.首都}都{r.城镇}镇{r.城池}城{r.村庄}村　{兵}";
    }

    private void 选中(int v, int i)
    {
        var wj = 资源.单例.玩家;
        if (v == 0)
        {
            wj.天赋 = i;
            选择(1, 选项2);
            return;
        }
        wj.势力索引 = i;
        存档.存储存档();
        战役.显示常驻面板();
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层);
        UI.单例.隐藏面板(路径);
    }
}
