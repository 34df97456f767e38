using Juyi.Platform;
using Juyi.Battle;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// How a soldier is shown on the cards of every screen: his kind's mark (the same word the battle cards carry) and a
/// colour for his level, so a player reads a card's worth before its name.
/// </summary>
public static class 兵种卡
{
    /// <summary>Level 1 to 8, from plain to rare.</summary>
    private static readonly Color[] 等级色 = new[]
    {
        "#c9bfae", "#7fcf6a", "#58a8ff", "#b583ff", "#ffb347", "#ff6f5e", "#ffd75e", "#ff7fe0",
    }.Select(t => Color.TryParse(t, out var c) ? c : Color.White).ToArray();

    public static Color 等级颜色(int 等级) => 等级色[Math.Clamp(等级, 1, 等级色.Length) - 1];

    public static string 标记(int 种类) => 战斗单位.兵种标记[Math.Clamp(种类, 0, 战斗单位.兵种标记.Length - 1)];

    /// <summary>
    /// The kind's icon of the sheet in the level's colour, the level in the same colour and the wage, on the
    /// children "图标", "等级" and "工资" a card has of them.
    /// </summary>
    public static void 显示(GameObject 卡, 小兵 xb)
    {
        var 色 = 等级颜色(xb.等级);
        var 图 = 卡.Node.FindDeep("图标")?.GameObject.GetComponent<Image>();
        if (图 != null)
        {
            图.Picture = 图标.取(标记(xb.种类)) ?? 图.Picture;
            图.Color = 色;
        }
        文字(卡, "等级", xb.等级 + "级", 色);
        文字(卡, "工资", 工资文字(xb.工资));
    }

    /// <summary>A wage as the current campaign pays it (talent applied), "工资N两/月".</summary>
    public static string 工资文字(int 工资) =>
        string.Format("工资{0}两/月", 资源.单例.玩家 is { } wj ? wj.实付工资(工资) : 工资.ToString());

    /// <summary>Sets the label of the named child, when the card has it.</summary>
    public static void 文字(GameObject 卡, string 名称, string 文字, Color? 颜色 = null)
    {
        var 节点 = 卡.Node.FindDeep(名称)?.GameObject;
        var 标签 = 节点?.GetComponent<Label>();
        if (标签 == null) return;
        标签.Text = 文字;
        if (颜色 is { } c) 标签.Color = c;
    }
}
