using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>The hub of a running campaign "UI/游戏主页": each tile opens a campaign screen over it on the bottom
/// layer; below them the standing goal, and over them the victory page once the realm is the player's.</summary>
public class 游戏主页 : 面板基类
{
    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "战争": 打开(游戏界面.打架); break;
            case "招兵": 打开(游戏界面.招兵); break;
            case "队伍": 打开(游戏界面.队伍); break;
            case "赚钱": 打开(游戏界面.赚钱); break;
            case "买马": 打开(游戏界面.买马); break;
            case "战况": 打开(游戏界面.战况); break;
            case "捡钱": NewBehaviourScript.当前?.播放广告(1); break;
            case "设置": UI.单例.显示面板<设置面板>(设置面板.路径, UI层级.上层); break;
        }
    }

    private string _目标 = "";
    private long _状态 = long.MinValue;
    private bool _告捷中;

    // The goal follows the campaign, also while a screen over the hall is closed again; it is worked out anew
    // only when something it depends on has changed.
    protected override void Update()
    {
        var wj = 资源.单例.玩家;
        if (wj == null) return;
        // Told once the fight that brought it is left, over the hall itself.
        if (!_告捷中 && wj.天下一统 && !引导.做过(引导.告捷) && UI.单例.获取面板<Juyi.Battle.战斗>(游戏界面.战斗) == null)
        {
            _告捷中 = true;
            UI.单例.显示面板<一统页>(一统页.路径, UI层级.中层);
        }
        var 标签 = 获取UI<Label>("引导");
        long 状态 = 状态码(wj);
        if (状态 != _状态)
        {
            _状态 = 状态;
            var 文字 = 战役目标.文字(wj, 引导.做过(引导.打仗));
            if (文字 != _目标 && 标签 != null) 标签.Text = _目标 = 文字;
        }
        if (标签 != null) 排目标(标签);
    }

    /// <summary>The menu keeps at least this much height (one row of tiles) when the goal grows.</summary>
    public const float 菜单最低 = 260;

    /// <summary>The goal grows instead of shrinking its text: from its place in the template first down into the
    /// room below it, then up over the menu's room (the menu scrolls and ends above it) down to a menu of one row;
    /// only a text longer than that shrinks. It never reaches into the margin above the window's bottom (at 150 % its
    /// place in the template ends on the bottom edge). Followed every frame, since the width and the room change
    /// with the window and the interface size.</summary>
    private void 排目标(Label 标签)
    {
        var 节点 = 标签.Node;
        var 菜单 = 获取对象["菜单框"];
        if (_目标底高 < 0) (_目标底高, _目标底) = (节点.SizeDelta.Y, 节点.AnchoredPosition.Y);
        // Both hang from the middle of the screen: the goal's bottom and the menu's bottom are offsets from it.
        float 中 = Node.Size.Y / 2, 原顶 = _目标底 - _目标底高, 最底 = 中 - 底边;
        float 最高 = 最底 + 中 - 菜单.OffsetMin.Y - 菜单最低;
        float 高 = MathF.Max(MathF.Min(_目标底高, 最高), MathF.Min(MathF.Ceiling(标签.GetPreferredSize(节点.Size.X).Y), 最高));
        float 底 = MathF.Min(MathF.Max(原顶 + 高, _目标底), 最底);
        if (节点.SizeDelta.Y != 高) 节点.SizeDelta = new Vector2(节点.SizeDelta.X, 高);
        if (节点.AnchoredPosition.Y != 底) 节点.AnchoredPosition = new Vector2(节点.AnchoredPosition.X, 底);
        if (菜单.OffsetMax.Y != 底 - 高) 菜单.OffsetMax = new Vector2(菜单.OffsetMax.X, 底 - 高);
    }

    /// <summary>What the goal keeps clear above the window's bottom when it grows down.</summary>
    private const float 底边 = 30;

    private float _目标底 = 0;
    private float _目标底高 = -1;

    /// <summary>What the standing goal depends on, folded into one number.</summary>
    private static long 状态码(玩家 wj)
    {
        long h = wj.年 * 13L + wj.月;
        void 加(long v) => h = h * 1_000_003L + v;
        加(wj.声望);
        加(wj.马匹);
        加(wj.钱 / 10);
        加(wj.队伍人数());
        foreach (var xb in wj.队伍) 加(xb == null ? 0 : xb.索引 + 1);
        foreach (var r in wj.势力列表) 加(玩家.持有(r));
        加(引导.做过(引导.打仗) ? 1 : 0);
        return h;
    }

    /// <summary>Esc in the hall is the corner button "返回首页": all slots stored, then the title screen.</summary>
    public override bool 返回() => UI.单例.获取面板<返回首页>(游戏界面.返回首页)?.按下("返回首页") ?? false;

    protected override void Start() => 声音.大厅();

    private static void 打开(string 路径) => UI.单例.显示面板<面板基类>(路径, UI层级.底层);
}
