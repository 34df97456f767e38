using Juyi.Platform;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// The reveal "UI/抽奖结果" after a draw: one card per soldier drawn, in draw order, each with his kind's icon, his
/// level in its colour and his name; guarantees say so, and the best of the draw is lit. A click closes it.
/// </summary>
public class 抽奖结果 : 面板基类
{
    public const string 路径 = "UI/抽奖结果";
    public const string 卡片模板 = "UI/功能/抽到兵种";

    /// <summary>One recruit of a draw: the soldier and the draw's kind (0 ordinary, 1 big, 2 small guarantee).</summary>
    public readonly record struct 抽到(小兵 xb, int 种);

    public readonly List<GameObject> 卡片 = new();

    /// <summary>The position of the best card: the highest level, the first one drawn among equals.</summary>
    public int 最佳 { get; private set; } = -1;

    public void 初始化(IReadOnlyList<抽到> 列表)
    {
        var 容器 = 获取对象["卡片列表"];
        最佳 = -1;
        for (int i = 0; i < 列表.Count; i++)
            if (最佳 < 0 || 列表[i].xb.等级 > 列表[最佳].xb.等级) 最佳 = i;
        for (int i = 0; i < 列表.Count; i++)
        {
            var (xb, 种) = 列表[i];
            var 卡 = 加载资源.单例.加载<GameObject>(卡片模板);
            卡.Node.SetParent(容器);
            卡.Node.LocalScale = System.Numerics.Vector3.One;
            var 色 = 兵种卡.等级颜色(xb.等级);
            兵种卡.显示(卡, xb);
            兵种卡.文字(卡, "名称", xb.名称);
            兵种卡.文字(卡, "保底", 种 == 0 ? "" : 种 == 1 ? "大保底" : "小保底");
            卡.GetComponent<Image>().BorderColor = 色;
            卡.Node.Find("最佳")?.GameObject.SetActive(i == 最佳);
            卡片.Add(卡);
        }
        设置标题(列表.Count);
    }

    private void 设置标题(int 人数)
    {
        var 标签 = 获取UI<Label>("标题");
        if (标签 != null) 标签.Text = string.Format("招到{0}人", 人数);
    }

    /// <summary>Where the panel starts, its height, and the least room it leaves under it.</summary>
    private const float 面板顶 = 380, 面板高 = 1500, 面板底距 = 40;

    /// <summary>The panel keeps its height where the screen has room for it; on a short one it reaches down to just
    /// above the bottom, so that more cards are in view.</summary>
    protected override void Update()
    {
        var 面板 = 获取对象["面板"];
        float 底距 = MathF.Max(面板底距, rt.Size.Y - 面板顶 - 面板高);
        var 角 = new System.Numerics.Vector2(面板.OffsetMax.X, -底距);
        if (面板.OffsetMax != 角) 面板.OffsetMax = 角;
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "关闭") UI.单例.隐藏面板(路径);
    }
}
