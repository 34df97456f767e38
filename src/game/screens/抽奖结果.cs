using Juyi.Platform;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// The reveal "UI/抽奖结果" after a draw: one card per soldier drawn, in draw order, each with his kind's icon, his
/// level in its colour and his name; guarantees say so, and the best of the draw is lit. The cards turn one by one
/// while the lot cup's sound plays; a click meanwhile turns the rest at once, and the click after that closes it.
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

    /// <summary>When the first card turns, the time between two cards, and how long one takes to turn, in seconds:
    /// eleven cards are all up in about two seconds, as long as the draw's sound.</summary>
    public const float 首张 = 0.25f, 间隔 = 0.16f, 翻牌 = 0.12f;
    public const string 揭晓中说明 = "点击显示全部", 已揭晓说明 = "点击任意处继续";

    private readonly List<Group> _面 = new();
    private float _计时;
    private Action _关闭后;

    /// <summary>Every card is up: the next click closes.</summary>
    public bool 已揭晓 { get; private set; }

    /// <param name="关闭后">Run once when the reveal goes, however it goes.</param>
    public void 初始化(IReadOnlyList<抽到> 列表, Action 关闭后 = null)
    {
        _关闭后 = 关闭后;
        _面.Clear();
        _计时 = 0;
        已揭晓 = 列表.Count == 0;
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
            var 面 = 卡.GetComponent<Group>() ?? 卡.AddComponent<Group>();
            面.Alpha = 0;
            _面.Add(面);
            卡片.Add(卡);
        }
        设置标题(列表.Count);
        设置说明();
    }

    /// <summary>How far card i has turned, 0 to 1, at this time since the reveal began.</summary>
    public static float 翻开程度(int i, float 秒) => Math.Clamp((秒 - 首张 - i * 间隔) / 翻牌, 0f, 1f);

    /// <summary>How many cards have begun to show.</summary>
    public int 已翻开 => _面.Count(g => g.Alpha > 0);

    private void 揭晓()
    {
        if (已揭晓) return;
        _计时 += Engine.Current.Time.UnscaledDeltaTime;
        bool 全 = true;
        for (int i = 0; i < _面.Count; i++)
        {
            float a = 翻开程度(i, _计时);
            if (_面[i].Alpha != a) _面[i].Alpha = a;
            全 &= a >= 1;
        }
        if (全) 全部翻开();
    }

    private void 全部翻开()
    {
        foreach (var 面 in _面) 面.Alpha = 1;
        已揭晓 = true;
        设置说明();
    }

    private void 设置说明()
    {
        var 标签 = 获取UI<Label>("说明");
        if (标签 != null) 标签.Text = 已揭晓 ? 已揭晓说明 : 揭晓中说明;
    }

    protected override void OnDisable()
    {
        var 后 = _关闭后;
        _关闭后 = null;
        后?.Invoke();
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
        揭晓();
        var 面板 = 获取对象["面板"];
        float 底距 = MathF.Max(面板底距, rt.Size.Y - 面板顶 - 面板高);
        var 角 = new System.Numerics.Vector2(面板.OffsetMax.X, -底距);
        if (面板.OffsetMax != 角) 面板.OffsetMax = 角;
    }

    protected override void 点击(string 名称)
    {
        if (名称 != "关闭") return;
        if (!已揭晓) 全部翻开();
        else UI.单例.隐藏面板(路径);
    }
}
