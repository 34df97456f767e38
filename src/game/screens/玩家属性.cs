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

    /// <summary>Where the columns meet on a narrow canvas (<see cref="UI.画布窄"/>), as a share of the bar's width: the
    /// bar then gives up its icons and moves the split towards the left column, whose wealth and wages are the
    /// longest texts, so the six keep at least their size at 100 % instead of shrinking into two narrow columns.
    /// Each text still names its figure.</summary>
    public const float 窄栏分界 = 0.45f;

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
        刷新();
    }

    protected override void Update()
    {
        排列();
        刷新();
    }

    // The interface size can change while the bar is up (the settings page): the bar follows it.
    private void 排列()
    {
        if (_左 == null || _右 == null) return;
        bool 窄 = UI.画布窄();
        if (_窄 == 窄) return;
        _窄 = 窄;
        foreach (var 图标 in _图标) 图标.GameObject.SetActive(!窄);
        var 留白 = 窄 ? Padding.None : _留白;
        foreach (var 列 in new[] { _左, _右 })
            if (列.GameObject.GetComponent<VerticalList>() is { } 表) 表.Padding = 留白;
        _左.AnchorMax = 窄 ? new Vector2(窄栏分界, _左锚.Y) : _左锚;
        _左.OffsetMax = 窄 ? new Vector2(0, _左边.Y) : _左边;
        _右.AnchorMin = 窄 ? new Vector2(窄栏分界, _右锚.Y) : _右锚;
        _右.OffsetMin = 窄 ? new Vector2(20, _右边.Y) : _右边;
        // Its texts end short of the back-to-home button's left edge (35 left of the same anchor).
        _右.OffsetMax = 窄 ? new Vector2(-45, _右末.Y) : _右末;
    }

    private void 刷新()
    {
        if (wj == null) return;
        写(0, "声望：{0}", wj.声望, 0);
        写(1, "队伍：{0}/{1}", wj.队伍人数(), wj.队伍上限());
        写(2, "财富：{0}两", wj.钱, 0);
        写(3, "时间：{0}年{1}月", wj.年, wj.月);
        写(4, "队伍工资：{0}两/月", wj.队伍工资(), 0);
        写(5, "马匹：{0}", wj.马匹, 0);
    }

    private void 写(int i, string 格式, long v1, long v2)
    {
        if (_值1[i] == v1 && _值2[i] == v2) return;
        _值1[i] = v1;
        _值2[i] = v2;
        if (_标签[i] != null) _标签[i].Text = string.Format(格式, v1, v2);
    }
}
