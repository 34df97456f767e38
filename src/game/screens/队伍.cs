using System.Numerics;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// Team management "UI/队伍": the 50-slot line-up as draggable cards and the reserve as rows by name and count.
/// Soldiers move between the two, are dismissed, or are merged ten into one soldier of the next level. The panel
/// holds only views; each opening builds them anew from the campaign.
/// </summary>
public class 队伍 : 面板基类
{
    public const string 路径 = 游戏界面.队伍;
    public const string 卡片模板 = "UI/功能/队伍兵种";
    public const string 后补模板 = "UI/功能/后补兵种";
    public const string 卡片名称 = "队伍兵种(Clone)";
    public const string 位置标签 = "队伍位置";
    /// <summary>Soldiers of this level or below can be merged; above it there is no next level.</summary>
    public const int 可合成等级 = 7;
    public const int 合成数量 = 10;

    public 玩家 wj;
    public List<Image> 容器颜色 = new();
    public List<Group> cg列表 = new();
    public List<GameObject> 小兵对象 = new();
    public Dictionary<string, GameObject> 后补小兵 = new();
    public Dictionary<string, Label> 后补小兵文本 = new();
    public Dictionary<string, Button> 后补小兵十合一按钮 = new();
    public Dictionary<string, Group> 后补小兵十合一cg = new();
    /// <summary>The line-up's scrolling box; a held card scrolls it near its edges.</summary>
    public ScrollView 阵容视图;
    public GameObject 详情_对象;
    public 小兵 详情_小兵;
    public int 详情_索引;
    public string[] 兵种类型 = 小兵种类.名称;

    private static readonly Color 暗色 = new(0, 0, 0, 0.5f);

    protected override void Start()
    {
        队员详情(0, null, null, 0);
        wj = 资源.单例.玩家;
        cg列表.Clear();
        容器颜色.Clear();
        小兵对象.Clear();
        阵容视图 = 获取对象["阵容"].GameObject.GetComponent<ScrollView>();
        var 位置 = 获取对象["队伍位置"];
        for (int i = 0; i < 玩家.队伍格数; i++)
        {
            if (wj.队伍[i] != null) 更新兵种(i, wj.队伍[i]);
            容器颜色.Add(位置.Find(i.ToString()).GameObject.GetComponent<Image>());
        }
        后补小兵.Clear();
        后补小兵文本.Clear();
        后补小兵十合一按钮.Clear();
        后补小兵十合一cg.Clear();
        更新后补小兵队伍();
    }

    // The line-up's box and the reserve below it share the height; where the screen is taller than the ten rows need
    // (a small interface), the box ends with the rows and the reserve starts that much higher instead of leaving a gap.
    private float _屏高 = -1;
    private float _阵容底, _标题顶, _后补顶, _滚动条顶;

    /// <summary>A slot narrower than this (a large interface) stacks its card: icon and level, then the name, then the
    /// wage, each across the card, in a taller slot, so their text keeps its size instead of shrinking.</summary>
    public const float 窄格宽 = 170;
    public const float 格高 = 100, 窄格高 = 150, 格距 = 8;
    public bool 窄卡 { get; private set; }

    private void 按宽度排卡()
    {
        var 内容 = 获取对象["阵容内容"];
        bool 窄 = (内容.Size.X - 4 * 格距) / 战斗.列数 < 窄格宽;
        if (窄 == 窄卡 && 内容.SizeDelta.Y == 10 * (窄 ? 窄格高 : 格高) + 9 * 格距) return;
        窄卡 = 窄;
        float 高 = 窄 ? 窄格高 : 格高;
        foreach (var 名 in new[] { "队伍底", "队伍位置" })
            if (获取对象[名].GameObject.GetComponent<GridList>() is { } 格) 格.CellSize = new Vector2(格.CellSize.X, 高);
        内容.SizeDelta = new Vector2(内容.SizeDelta.X, 10 * 高 + 9 * 格距);
        foreach (var 卡 in 小兵对象) 排卡(卡);
        // The line-up's height changed: the reserve below it is placed again on this frame.
        if (_屏高 >= 0) _屏高 = float.NaN;
    }

    // The card's four parts, side by side (the template's own places) or stacked on a narrow slot.
    private void 排卡(GameObject 卡)
    {
        if (!窄卡) return;
        void 放(string 名, Vector2 锚小, Vector2 锚大, Vector2 轴, Vector2 位, Vector2 尺寸)
        {
            var n = 卡.Node.Find(名);
            if (n == null) return;
            n.AnchorMin = 锚小;
            n.AnchorMax = 锚大;
            n.Pivot = 轴;
            n.AnchoredPosition = 位;
            n.SizeDelta = 尺寸;
        }
        放("等级", new(0, 0), new(0, 0), new(0, 0), new(56, 6), new(64, 44));
        放("名称", new(0, 0), new(1, 0), new(0, 0), new(6, 54), new(-12, 44));
        放("工资", new(0, 1), new(1, 1), new(0, 1), new(6, -6), new(-12, 34));
    }

    protected override void Update()
    {
        按宽度排卡();
        float 屏高 = t.Size.Y;
        if (屏高 == _屏高) return;
        if (_屏高 < 0)
            (_阵容底, _标题顶, _后补顶, _滚动条顶) = (获取对象["阵容"].OffsetMax.Y, 获取对象["后补标题"].AnchoredPosition.Y,
                获取对象["后补"].OffsetMin.Y, 获取对象["滚动条"].OffsetMin.Y);
        _屏高 = 屏高;
        var 阵容 = 获取对象["阵容"];
        float 多出 = MathF.Max(0, 阵容.Size.Y - (阵容.OffsetMax.Y - _阵容底) - 获取对象["阵容内容"].Size.Y);
        阵容.OffsetMax = new Vector2(阵容.OffsetMax.X, _阵容底 - 多出);
        var 标题 = 获取对象["后补标题"];
        标题.AnchoredPosition = new Vector2(标题.AnchoredPosition.X, _标题顶 - 多出);
        var 后补 = 获取对象["后补"];
        后补.OffsetMin = new Vector2(后补.OffsetMin.X, _后补顶 - 多出);
        var 滚动条 = 获取对象["滚动条"];
        滚动条.OffsetMin = new Vector2(滚动条.OffsetMin.X, _滚动条顶 - 多出);
    }

    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "下阵":
                if (详情_小兵 != null) 小兵下阵(详情_索引, 详情_小兵, 详情_对象);
                break;
            case "解雇":
                if (详情_小兵 != null)
                {
                    var xb = 详情_小兵;
                    确认框.询问(string.Format("解雇{0}？他会离开队伍，再也找不回来。", xb.名称), () =>
                    {
                        if (详情_小兵 != xb) return;
                        解雇();
                        存档.存储存档();
                    });
                }
                return;
            case "关闭":
                队员详情(0, null, null, 0);
                break;
            case "一键合成":
                一键合成();
                break;
            case "一键下阵":
                一键下阵();
                break;
            case "一键上阵":
                一键上阵();
                break;
            case "返回":
                UI.单例.隐藏面板(路径);
                break;
        }
        存档.存储存档();
    }

    /// <summary>The soldier goes back to the reserve by name; his own state (health) is not kept. One whose name
    /// the soldier table no longer has stays on the line-up (the reserve could not hold him); he can be dismissed.</summary>
    public void 小兵下阵(int 索引, 小兵 xb, GameObject 对象)
    {
        if (!wj.进后补(xb.名称))
        {
            提示.更新日志(不能进后补(xb.名称), 1);
            return;
        }
        wj.队伍[索引] = null;
        移除卡片(对象);
        更新后补队伍小兵(xb.名称);
        队员详情(0, null, null, 0);
    }

    private void 解雇()
    {
        wj.队伍[详情_索引] = null;
        移除卡片(详情_对象);
        队员详情(0, null, null, 0);
    }

    private void 移除卡片(GameObject 对象)
    {
        if (对象 == null) return;
        cg列表.Remove(对象.GetComponent<Group>());
        小兵对象.Remove(对象);
        对象.Destroy();
    }

    public void 更新后补小兵队伍()
    {
        清理(获取对象["后补兵种列表"], 0);
        后补小兵.Clear();
        后补小兵文本.Clear();
        后补小兵十合一按钮.Clear();
        后补小兵十合一cg.Clear();
        foreach (var 名称 in wj.后补队伍.Keys) 更新后补队伍小兵(名称);
    }

    /// <summary>Puts a card for the record into slot container i.</summary>
    public void 更新兵种(int i, 小兵 xb)
    {
        var 卡片 = 列表项.添加(获取对象["队伍位置"].Find(i.ToString()), 卡片模板);
        卡片.Node.AnchoredPosition = Vector2.Zero;
        兵种卡.文字(卡片, "名称", xb.名称);
        兵种卡.显示(卡片, xb);
        卡片.AddComponent<拖拽队员>().初始化(xb, this, 获取对象["队伍框"]);
        排卡(卡片);
        cg列表.Add(卡片.GetComponent<Group>());
        小兵对象.Add(卡片);
    }

    /// <summary>While a card is dragged (b false) the cards let hits through to the slots, which darken.</summary>
    public void 切换cg(bool b)
    {
        foreach (var cg in cg列表) cg.BlocksHits = b;
        foreach (var 图 in 容器颜色) 图.Color = b ? Color.Clear : 暗色;
        _亮格 = -1;
    }

    /// <summary>The slot a held card would land in lights up; -1 lights none.</summary>
    public static readonly Color 亮色 = new(1f, 0.84f, 0.36f, 0.55f);
    private int _亮格 = -1;

    public int 亮格 => _亮格;

    public void 点亮格(int 格)
    {
        if (格 == _亮格) return;
        if (_亮格 >= 0 && _亮格 < 容器颜色.Count) 容器颜色[_亮格].Color = 暗色;
        _亮格 = 格;
        if (格 >= 0 && 格 < 容器颜色.Count) 容器颜色[格].Color = 亮色;
    }

    /// <summary>The line-up slot under the pointer of a drag, or -1.</summary>
    public static int 格下(PointerEventData e) =>
        e.ObjectUnderPointer is { } o && o.Tag == 位置标签 && int.TryParse(o.Name, out int 格) ? 格 : -1;

    /// <summary>
    /// A reserve soldier dropped onto slot 格: he takes it, and whoever stood there goes back to the reserve.
    /// </summary>
    public void 后补上阵(小兵 记录, int 格)
    {
        if (格 < 0 || 格 >= 玩家.队伍格数 || !wj.后补队伍.TryGetValue(记录.名称, out int 数量) || 数量 <= 0) return;
        var 原 = wj.队伍[格];
        if (原 != null)
        {
            var 卡 = 获取对象["队伍位置"].Find(格.ToString())?.Find(卡片名称)?.GameObject;
            小兵下阵(格, 原, 卡);
        }
        wj.队伍[格] = 方法.单例.深拷贝(记录);
        更新兵种(格, wj.队伍[格]);
        wj.后补队伍[记录.名称] -= 1;
        判断后补小兵数量(记录.名称);
        存档.存储存档();
    }

    public void 队员详情(int v, GameObject 对象, 小兵 xb, int 索引)
    {
        获取对象["队员详情"].GameObject.SetActive(v == 1);
        if (v != 1) return;
        详情_对象 = 对象;
        详情_小兵 = xb;
        详情_索引 = 索引;
        获取UI<Label>("标题").Text = xb.名称;
        获取UI<Label>("属性").Text = string.Format("等级 {0}\n势力 {1}\n类型 {2}\n血量 {3}\n攻击 {4}\n敏捷 {5}\n防御 {6}\n工资 {7}",
            xb.等级, 资源.单例.势力名称(xb.势力), 兵种名称(xb.种类), xb.血量, xb.攻击, xb.敏捷, xb.防御, wj.实付工资(xb.工资))
            + (远程(xb.种类) ? string.Format("\n射击间隔 {0:0.##}秒\n弹药 {1}", xb.射击间隔, xb.弹药数) : "")
            + (索引 < 战斗.列数 ? "\n站位 前排" : string.Format("\n站位 第{0}排", 索引 / 战斗.列数 + 1));
    }

    private static bool 远程(int 种类) => 种类 is 战斗单位.远程 or 战斗单位.骑射手 or 战斗单位.投掷兵;

    private string 兵种名称(int 种类) => 种类 >= 0 && 种类 < 兵种类型.Length ? 兵种类型[种类] : "";

    /// <summary>Adds the name's reserve row, or refreshes it when it exists.</summary>
    public void 更新后补队伍小兵(string 名称)
    {
        // The row only reads its record (name, faction, level); a soldier it sends to the line-up gets a copy of
        // his own there, so the table's record serves and opening a long reserve costs no copies.
        var 记录 = 资源.单例.名称_小兵[名称];
        if (后补小兵.ContainsKey(名称))
        {
            判断后补小兵数量(名称);
            return;
        }
        var 行 = 列表项.添加(获取对象["后补兵种列表"], 后补模板, 名称);
        行.Node.AnchoredPosition = Vector2.Zero;
        后补小兵[名称] = 行;
        var 文本 = 行.Node.Find("名称").GameObject.GetComponent<Label>();
        文本.Text = string.Format("{0}x{1}", 名称, wj.后补队伍[名称]);
        后补小兵文本[名称] = 文本;
        兵种卡.显示(行, 记录);
        兵种卡.文字(行, "详情", string.Format("{0}级{1}　{2}", 记录.等级, 兵种名称(记录.种类), 兵种卡.工资文字(记录.工资)));
        var 合 = 行.Node.Find("合").GameObject;
        var 合按钮 = 合.GetComponent<Button>();
        var 合cg = 合.GetComponent<Group>();
        后补小兵十合一按钮[名称] = 合按钮;
        后补小兵十合一cg[名称] = 合cg;
        设置合成按钮(名称, 记录.等级);
        合按钮.Click += () => 十合一(记录);
        行.Node.Find("上").GameObject.GetComponent<Button>().Click += () => 上阵(记录);
        // The row's icon is its handle: dragged onto a slot it puts the soldier there (the rest of the row scrolls).
        行.Node.Find("图标").GameObject.AddComponent<拖拽后补>().初始化(记录, this, 获取对象["队伍框"]);
        行.Node.Find("解").GameObject.GetComponent<Button>().Click += () => 解散(记录);
    }

    /// <summary>A count of 0 removes the name from the reserve (and stores); otherwise the row shows the count.</summary>
    public void 判断后补小兵数量(string 名称)
    {
        if (!wj.后补队伍.TryGetValue(名称, out int 数量) || 数量 <= 0)
        {
            wj.后补队伍.Remove(名称);
            存档.存储存档();
            if (后补小兵.Remove(名称, out var 行)) 行.Destroy();
            后补小兵文本.Remove(名称);
            后补小兵十合一按钮.Remove(名称);
            后补小兵十合一cg.Remove(名称);
            return;
        }
        if (后补小兵文本.TryGetValue(名称, out var 文本)) 文本.Text = string.Format("{0}x{1}", 名称, 数量);
        设置合成按钮(名称, 资源.单例.名称_小兵[名称].等级);
    }

    // Soldiers above the merge level have no next level: their button is off and invisible.
    private void 设置合成按钮(string 名称, int 等级)
    {
        wj.后补队伍.TryGetValue(名称, out int 数量);
        if (后补小兵十合一按钮.TryGetValue(名称, out var 按钮)) 按钮.Interactable = 数量 >= 合成数量 && 等级 <= 可合成等级;
        if (后补小兵十合一cg.TryGetValue(名称, out var cg)) cg.Alpha = 等级 <= 可合成等级 ? 1 : 0;
    }

    /// <summary>A random soldier of the same faction, one level higher.</summary>
    public static 小兵 选择合成小兵(小兵 xb)
    {
        var 列表 = 资源.单例.势力_等级_小兵[xb.势力][xb.等级 + 1];
        return 方法.单例.深拷贝(列表[方法.单例.随机数(0, 列表.Count - 1)]);
    }

    /// <summary>What a merge makes, as the question before it names it: "刀客(3级弓手)".</summary>
    public string 合成说明(小兵 目标) => string.Format("{0}({1}级{2})", 目标.名称, 目标.等级, 兵种名称(目标.种类));

    // Row buttons act directly and do not store; the next store (at the latest "返回") keeps their change.
    // A merge draws its soldier first and asks with him named; the ten go only once the player agrees.
    private void 十合一(小兵 记录)
    {
        var 目标 = 选择合成小兵(记录);
        确认框.询问(string.Format("十个{0}将合成一个{1}。确定合成吗？", 记录.名称, 合成说明(目标)), () =>
        {
            if (!wj.后补队伍.TryGetValue(记录.名称, out int 数量) || 数量 < 合成数量) return;
            wj.后补队伍[记录.名称] -= 合成数量;
            判断后补小兵数量(记录.名称);
            wj.进后补(目标.名称);
            更新后补队伍小兵(目标.名称);
            提示.更新日志("十合一成功", 日志.中性);
            提示.更新日志(目标.名称 + "进队", 0);
        });
    }

    private void 上阵(小兵 记录)
    {
        int 空位 = wj.队伍空位();
        if (空位 == -1)
        {
            提示.更新日志("队伍没有空位了", 日志.警告);
            return;
        }
        wj.队伍[空位] = 方法.单例.深拷贝(记录);
        更新兵种(空位, wj.队伍[空位]);
        wj.后补队伍[记录.名称] -= 1;
        判断后补小兵数量(记录.名称);
    }

    private void 解散(小兵 记录) =>
        确认框.询问(string.Format("解散一个{0}？他会离开队伍，再也找不回来。", 记录.名称), () =>
        {
            if (!wj.后补队伍.TryGetValue(记录.名称, out int 数量) || 数量 <= 0) return;
            wj.后补队伍[记录.名称] -= 1;
            判断后补小兵数量(记录.名称);
            存档.存储存档();
        });

    /// <summary>
    /// Every entry of ten or more mergeable soldiers, by the counts at the click; one target kind per entry, drawn
    /// first and named in the question before anything is merged.
    /// </summary>
    public const string 无可合成 = "没有可合成的兵：后补里同名的兵满十个才能合成，阵上的不算";

    private void 一键合成()
    {
        var 计划 = new List<(string 名称, int 份数, 小兵 目标)>();
        foreach (var (名称, 数量) in wj.后补队伍)
        {
            var 记录 = 资源.单例.名称_小兵[名称];
            if (记录.等级 > 可合成等级 || 数量 < 合成数量) continue;
            计划.Add((名称, 数量 / 合成数量, 选择合成小兵(记录)));
        }
        if (计划.Count == 0)
        {
            // Otherwise the button does nothing at all, which reads as broken when ten stand on the line-up.
            提示.更新日志(无可合成, Juyi.Foundation.日志.中性);
            return;
        }
        var 文字 = new System.Text.StringBuilder("将合成：");
        foreach (var (名称, n, 目标) in 计划)
            文字.Append('\n').AppendFormat("{0}个{1} → {2}个{3}", n * 合成数量, 名称, n, 合成说明(目标));
        文字.Append("\n确定合成吗？");
        确认框.询问(文字.ToString(), () =>
        {
            foreach (var (名称, n, 目标) in 计划)
            {
                if (!wj.后补队伍.TryGetValue(名称, out int 数量) || 数量 < n * 合成数量) continue;
                wj.后补队伍[名称] -= n * 合成数量;
                判断后补小兵数量(名称);
                for (int k = 0; k < n; k++) wj.进后补(目标.名称);
                更新后补队伍小兵(目标.名称);
                提示.更新日志(目标.名称 + "进队", 0);
            }
            存档.存储存档();
        });
    }

    private void 一键下阵()
    {
        string 留下 = null;
        for (int i = 0; i < 玩家.队伍格数; i++)
        {
            var xb = wj.队伍[i];
            if (xb == null) continue;
            if (!wj.进后补(xb.名称))
            {
                留下 ??= xb.名称;
                continue;
            }
            更新后补队伍小兵(xb.名称);
            wj.队伍[i] = null;
        }
        cg列表.Clear();
        小兵对象.Clear();
        清理(获取对象["队伍位置"], 1);
        if (留下 == null) return;
        for (int i = 0; i < 玩家.队伍格数; i++)
            if (wj.队伍[i] != null) 更新兵种(i, wj.队伍[i]);
        提示.更新日志(不能进后补(留下), 1);
    }

    private static string 不能进后补(string 名称) => 名称 + "已不在兵种表里，进不了后补，只能留在阵上或解雇";

    /// <summary>
    /// Fills the empty slots, lowest first, from the reserve in its order. Moving soldiers from the reserve onto
    /// the line-up does not change the head count, so the bound is the empty slots, not the team limit.
    /// </summary>
    private void 一键上阵()
    {
        for (int n = 0; n < 玩家.队伍格数; n++)
        {
            int 空位 = wj.队伍空位();
            if (空位 == -1 || wj.后补队伍.Count == 0) return;
            string 名称 = null;
            foreach (var 项 in wj.后补队伍) { 名称 = 项.Key; break; }
            wj.队伍[空位] = 方法.单例.深拷贝(资源.单例.名称_小兵[名称]);
            更新兵种(空位, wj.队伍[空位]);
            wj.后补队伍[名称] -= 1;
            判断后补小兵数量(名称);
        }
    }
}
