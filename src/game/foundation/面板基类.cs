using System.Numerics;
using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>
/// The base of every panel and of every item that behaves like one. At creation (while its template is
/// instantiated) it indexes the named descendants that are active at that moment, wires their buttons to
/// <see cref="点击"/> and their toggles to <see cref="改变"/> with the object's name as it was then, and stretches its
/// direct children horizontally by the stored "宽度缩放". Objects made later are neither indexed nor wired.
/// </summary>
public class 面板基类 : Component
{
    public const string 宽度缩放键 = "宽度缩放";

    /// <summary>v = 0 removes every child of t; otherwise every grandchild, keeping the children.</summary>
    public static void 清理(Node t, int v)
    {
        // A snapshot: removals may take effect at once, and must not shift the positions we walk.
        var children = new List<Node>(t.Children);
        foreach (var child in children)
        {
            if (v != 0)
                foreach (var grandchild in new List<Node>(child.Children)) grandchild.GameObject.Destroy();
            else
                child.GameObject.Destroy();
        }
    }

    public static void 清理(GameObject t, int v) => 清理(t.Node, v);

    public Dictionary<string, List<Control>> 全部UI = new();
    public Dictionary<string, Node> 获取对象 = new();
    public Dictionary<string, Node> 获取rt = new();
    public Node t;
    public Node rt;
    public GameObject g;

    protected sealed override void Awake()
    {
        t = Node;
        rt = Node;
        g = GameObject;
        分类子元素<Control>(g);
        分类子元素(g);
        rt.AnchoredPosition = Vector2.Zero;
        var 设置 = Engine.Current.Settings;
        // Before startup has measured the screen (tests, a panel shown on its own) nothing is stretched.
        // Any screen's width over half its height lies far inside this range.
        float s = 设置.HasKey(宽度缩放键) ? 设置.GetFloat(宽度缩放键, 1f, 0.1f, 10f) : 1f;
        foreach (var 子 in t.Children) 子.LocalScale = new Vector3(s, 1, 1);
    }

    protected virtual void 点击(string 名称) { }

    /// <summary>Where the messages go while this page is the topmost of the status bar's layer that names a place
    /// (<see cref="游戏资料.当前消息带"/>): a page that covers the status bar names one of its own; null for the rest.</summary>
    public virtual ScreenBand? 消息位置 => null;

    protected virtual void 改变(string 名称, bool 选中) { }

    /// <summary>The names of the buttons that close a page or go back, in the order Esc tries them.</summary>
    public static readonly string[] 返回按钮 = { "关闭", "取消", "返回" };

    /// <summary>
    /// Esc on this panel: true when it took the key. By default it presses the first button named in
    /// <see cref="返回按钮"/> that is on screen and clickable, through the button's own listeners; a panel without
    /// one lets the key go to the panel below.
    /// </summary>
    public virtual bool 返回()
    {
        foreach (var 名称 in 返回按钮)
            if (按下(名称)) return true;
        return false;
    }

    /// <summary>Presses the named button as a click would, if it is on screen and clickable.</summary>
    public bool 按下(string 名称)
    {
        if (!全部UI.TryGetValue(名称, out var 列表)) return false;
        foreach (var c in 列表)
            if (c is Button 按钮 && 按钮.GameObject.ActiveInHierarchy && 按钮.Press()) return true;
        return false;
    }

    public virtual void 显示面板() => rt.AnchoredPosition = Vector2.Zero;

    /// <summary>Moves the panel off the visible area; nothing is deactivated or destroyed.</summary>
    public virtual void 隐藏面板() => rt.AnchoredPosition = new Vector2(3000, 3000);

    protected T 获取UI<T>(string 名称) where T : Control
    {
        if (!全部UI.TryGetValue(名称, out var 列表)) return null;
        foreach (var c in 列表)
            if (c is T 找到) return 找到;
        return null;
    }

    // Depth-first, root first; an inactive object hides its whole subtree, as it does on screen.
    private void 分类子元素<T>(GameObject 对象) where T : Control
    {
        string 名称 = 对象.Name;
        foreach (var 组件 in 对象.Components)
        {
            if (组件 is not T 控件 || 组件.IsDestroyed) continue;
            if (!全部UI.TryGetValue(名称, out var 列表)) 全部UI[名称] = 列表 = new List<Control>();
            列表.Add(控件);
            if (控件 is Button 按钮) 按钮.Click += () => 点击(名称);
            else if (控件 is Toggle 开关) 开关.ValueChanged += v => 改变(名称, v);
        }
        foreach (var 子 in 对象.Node.Children)
            if (子.GameObject.ActiveSelf) 分类子元素<T>(子.GameObject);
    }

    private void 分类子元素(GameObject 对象)
    {
        if (!获取对象.ContainsKey(对象.Name))
        {
            获取对象[对象.Name] = 对象.Node;
            获取rt[对象.Name] = 对象.Node;
        }
        foreach (var 子 in 对象.Node.Children)
            if (子.GameObject.ActiveSelf) 分类子元素(子.GameObject);
    }
}
