using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The status bar "UI/玩家属性": reputation, head count against the limit, money, date, wages and horses of the
/// campaign it was created with, refreshed every frame. A label's text is rebuilt only when its values change, so
/// a steady frame allocates nothing.
/// </summary>
public class 玩家属性 : 面板基类
{
    public const string 路径 = 游戏界面.玩家属性;

    public 玩家 wj;

    private readonly Label[] _标签 = new Label[6];
    // What each label shows now; long.MinValue forces the first write.
    private readonly long[] _值1 = new long[6], _值2 = new long[6];
    // The money label's own colour, back once the money is no longer below 0.
    private Color _钱色;

    /// <summary>Money below 0 is shown in the losses' colour.</summary>
    public static readonly Color 欠钱色 = Color.Parse(日志.消息颜色[日志.损失]);

    /// <summary>On a narrow canvas (<see cref="UI.画布窄"/>) the bar gives up its icons and its two columns share the
    /// room left of the back-to-home button in proportion to their longest texts (wealth and wages on the left are
    /// the longest, most of the time), so the six keep at least their size at 100 % instead of shrinking into two
    /// narrow columns, and shrink alike when they must. Each text still names its figure.</summary>
    public const float 栏距 = 20;
    /// <summary>The right column's end on a narrow bar, from its anchor: short of 返回首页's left edge (35 left of it).</summary>
    public const float 窄栏止 = -45;

    private Node _左, _右;
    private Vector2 _左锚, _左边, _右锚, _右边, _右末;
    private Padding _留白;
    private readonly List<Node> _图标 = new();
    private bool? _窄;

    protected override void Start()
    {
        wj = 资源.单例.玩家;
        _左 = t.FindDeep("左");
        _右 = t.FindDeep("右");
        if (_左 != null && _右 != null)
        {
            (_左锚, _左边, _右锚, _右边, _右末) = (_左.AnchorMax, _左.OffsetMax, _右.AnchorMin, _右.OffsetMin, _右.OffsetMax);
            _留白 = _左.GameObject.GetComponent<VerticalList>()?.Padding ?? Padding.None;
            foreach (var 列 in new[] { _左, _右 })
                foreach (var 行 in 列.Children)
                    if (行.Find("图标") is { } 图标) _图标.Add(图标);
        }
        for (int i = 0; i < _标签.Length; i++)
        {
            _标签[i] = 获取UI<Label>(i.ToString());
            _值1[i] = _值2[i] = long.MinValue;
        }
        if (_标签[2] != null) _钱色 = _标签[2].Color;
        刷新();
    }

    protected override void Update()
    {
        bool 变了 = 刷新();
        排列(变了);
    }

    // The interface size can change while the bar is up (the settings page): the bar follows it, and a narrow bar
    // shares its room again whenever a text changes.
    private void 排列(bool 文字变了)
    {
        if (_左 == null || _右 == null) return;
        bool 窄 = UI.画布窄();
        if (_窄 != 窄)
        {
            _窄 = 窄;
            foreach (var 图标 in _图标) 图标.GameObject.SetActive(!窄);
            var 留白 = 窄 ? Padding.None : _留白;
            foreach (var 列 in new[] { _左, _右 })
                if (列.GameObject.GetComponent<VerticalList>() is { } 表) 表.Padding = 留白;
            if (!窄)
            {
                (_左.AnchorMax, _左.OffsetMax, _右.AnchorMin, _右.OffsetMin, _右.OffsetMax) = (_左锚, _左边, _右锚, _右边, _右末);
                return;
            }
        }
        else if (!窄 || !文字变了) return;
        分栏();
    }

    private void 分栏()
    {
        float 起 = _左.OffsetMin.X, 止 = _左.Parent.Size.X * _右.AnchorMax.X + 窄栏止;
        float 左宽 = 最长(0), 右宽 = 最长(1);
        float 左 = (止 - 起 - 栏距) * 左宽 / MathF.Max(1, 左宽 + 右宽);
        _左.AnchorMax = new Vector2(0, _左锚.Y);
        _左.OffsetMax = new Vector2(起 + 左, _左边.Y);
        _右.AnchorMin = new Vector2(0, _右锚.Y);
        _右.OffsetMin = new Vector2(起 + 左 + 栏距, _右边.Y);
        _右.OffsetMax = new Vector2(窄栏止, _右末.Y);
    }

    // The widest text of a column (0 the left, 1 the right) at its own size.
    private float 最长(int 列)
    {
        float 宽 = 0;
        for (int i = 列; i < _标签.Length; i += 2)
            if (_标签[i] != null) 宽 = MathF.Max(宽, _标签[i].GetPreferredSize().X);
        return 宽;
    }

    /// <summary>True when a text changed.</summary>
    private bool 刷新()
    {
        if (wj == null) return false;
        // Not short-circuited: every label is brought up to date.
        return 写(0, "声望：{0}", wj.声望, 0)
             | 写(1, "队伍：{0}/{1}", wj.队伍人数(), wj.队伍上限())
             | 写(2, "财富：{0}两", wj.钱, 0)
             | 写(3, "时间：{0}年{1}月", wj.年, wj.月)
             | 写(4, "队伍工资：{0}两/月", wj.队伍工资(), 0)
             | 写(5, "马匹：{0}", wj.马匹, 0);
    }

    private bool 写(int i, string 格式, long v1, long v2)
    {
        if (_值1[i] == v1 && _值2[i] == v2) return false;
        _值1[i] = v1;
        _值2[i] = v2;
        if (_标签[i] != null)
        {
            _标签[i].Text = string.Format(格式, v1, v2);
            if (i == 2) _标签[i].Color = v1 < 0 ? 欠钱色 : _钱色;
        }
        return true;
    }
}
