using System.Numerics;
using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>The four layers of the canvas, bottom to top.</summary>
public enum UI层级
{
    底层 = 0,
    中层 = 1,
    上层 = 2,
    弹层 = 3,
}

/// <summary>
/// The panel manager: owns the canvas "UI/画布" and its four layers, shows panels by template path (loaded on a
/// later frame), keeps at most one recorded panel per path, finds and destroys them.
///
/// Where the simple rules would leave a fault, it does the sound thing: a path with no template, or a template
/// without the asked panel class on its root, records nothing and says so in one debug-log line; a second show
/// of a path whose load is still in flight joins that load instead of starting another; hiding a path whose load
/// is in flight cancels it, so a panel closed before it arrived never appears.
/// </summary>
public class UI : 普通单例<UI>
{
    public const string 画布路径 = "UI/画布";
    public const string 首页路径 = "UI/首页";

    public Dictionary<string, 面板基类> 面板字典;
    public Node 底层, 中层, 上层, 弹层;
    public Node 画布;

    private readonly Dictionary<string, 待显示> _加载中 = new();

    /// <summary>A load in flight: the actions waiting for it, or cancelled by a hide.</summary>
    private sealed class 待显示
    {
        public readonly List<Action<面板基类>> 事件 = new();
        public bool 已取消;
    }

    public UI()
    {
        面板字典 = new Dictionary<string, 面板基类>();
        var 画布对象 = 加载资源.单例.加载<GameObject>(画布路径)
                   ?? throw new InvalidOperationException($"the canvas template {画布路径} is missing");
        画布 = 画布对象.Node;
        画布对象.SurvivesSceneSwitch = true;
        底层 = 层(画布, "底层");
        中层 = 层(画布, "中层");
        上层 = 层(画布, "上层");
        弹层 = 层(画布, "弹层");
    }

    /// <summary>The canvas is laid out narrower than this (an interface size above 100 %): rows that hold several
    /// texts side by side then give their decorations' room to the texts, so that none is drawn smaller than at 100 %.</summary>
    public const float 窄画布宽度 = 1000;

    /// <summary>The canvas is laid out narrower than <see cref="窄画布宽度"/> at the interface size in force.</summary>
    public static bool 画布窄()
    {
        var 引擎 = Engine.Current;
        return 引擎.Scene.ReferenceSize.X / 引擎.InterfaceScale < 窄画布宽度;
    }

    /// <summary>The whole canvas drawn this many times larger in the same screen: its layers are laid out in the
    /// reference size divided by it, so panels anchored to the edges reflow into the smaller space.</summary>
    public void 缩放(float 倍数) => 缩放根(画布, 倍数);

    /// <summary>A root that fills the screen, drawn at a size factor: placed from the top-left corner in a
    /// rectangle of screen / factor, then scaled up to fill the screen again.</summary>
    public static void 缩放根(Node 根, float 倍数)
    {
        var 屏幕 = 根.GameObject.Scene.ReferenceSize;
        根.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, 屏幕 / 倍数, Vector2.Zero);
        根.LocalScale = new Vector3(倍数, 倍数, 1);
    }

    private static Node 层(Node 画布, string 名称) =>
        画布.Find(名称) ?? throw new InvalidOperationException($"the canvas template {画布路径} has no layer {名称}");

    public void 显示面板<T>(string 名称, UI层级 层级, Action<T> 事件 = null) where T : 面板基类
    {
        if (面板字典.TryGetValue(名称, out var 已有))
        {
            事件?.Invoke(已有 as T);
            return;
        }
        Action<面板基类> 回调 = 事件 == null ? null : p => 事件(p as T);
        if (_加载中.TryGetValue(名称, out var 待))
        {
            if (待.已取消)
            {
                待.已取消 = false;
                待.事件.Clear();
            }
            if (回调 != null) 待.事件.Add(回调);
            return;
        }
        待 = new 待显示();
        if (回调 != null) 待.事件.Add(回调);
        _加载中[名称] = 待;
        加载资源.单例.异步加载<GameObject>(名称, o => 放置(名称, 层级, typeof(T), o));
    }

    private void 放置(string 名称, UI层级 层级, Type 面板类, GameObject o)
    {
        var 待 = _加载中[名称];
        _加载中.Remove(名称);
        var 日志 = Engine.Current.Log;
        if (o == null)
        {
            日志.Warn($"UI: no panel template at {名称}; nothing shown");
            return;
        }
        if (待.已取消)
        {
            o.Destroy();
            return;
        }
        var 面板 = o.GetComponent<面板基类>();
        if (面板 == null || !面板类.IsInstanceOfType(面板))
        {
            日志.Warn($"UI: the template at {名称} carries no {面板类.Name} on its root; nothing shown");
            o.Destroy();
            return;
        }
        var 节点 = o.Node;
        节点.SetParent(获取层级对象(层级) ?? 底层);
        节点.LocalPosition = Vector3.Zero;
        节点.LocalScale = Vector3.One;
        节点.OffsetMin = Vector2.Zero;
        节点.OffsetMax = Vector2.Zero;
        foreach (var 事件 in 待.事件) 事件(面板);
        面板字典[名称] = 面板;
    }

    public T 获取面板<T>(string 名称) where T : 面板基类 =>
        面板字典.TryGetValue(名称, out var 面板) ? 面板 as T : null;

    /// <summary>Destroys the recorded panel (its object goes at the end of the frame); a load in flight is cancelled.</summary>
    public void 隐藏面板(string 名称)
    {
        if (_加载中.TryGetValue(名称, out var 待)) 待.已取消 = true;
        if (!面板字典.Remove(名称, out var 面板)) return;
        面板.GameObject.Destroy();
    }

    /// <summary>Every panel but the home screen, recorded or on its way.</summary>
    public void 隐藏全部面板()
    {
        var 路径 = new List<string>();
        foreach (var k in 面板字典.Keys) if (k != 首页路径) 路径.Add(k);
        foreach (var k in _加载中.Keys) if (k != 首页路径) 路径.Add(k);
        foreach (var k in 路径) 隐藏面板(k);
    }

    public Node 获取层级对象(UI层级 层级) => 层级 switch
    {
        UI层级.底层 => 底层,
        UI层级.中层 => 中层,
        UI层级.上层 => 上层,
        UI层级.弹层 => 弹层,
        _ => null,
    };

    /// <summary>Adds a listener for one kind of pointer event on the control's object, through its pointer-event relay.</summary>
    public static void 添加自定义事件(Control 控件, PointerEventKind 类型, Action<PointerEventData> 事件) =>
        添加自定义事件(控件.GameObject, 类型, 事件);

    public static void 添加自定义事件(GameObject 控件, PointerEventKind 类型, Action<PointerEventData> 事件)
    {
        var 转发 = 控件.GetComponent<PointerRelay>() ?? 控件.AddComponent<PointerRelay>();
        转发.Add(类型, 事件);
    }

    /// <summary>
    /// Why the template at a path cannot be what the game makes of it, or null when it can: it must exist, be a
    /// template (not the style sheet) that reads, and carry the class <paramref name="根类"/> on its root when one is
    /// asked. The same words serve juyi validate, the start and the script's show step.
    /// </summary>
    public static string 模板问题(TemplateLibrary 库, string 路径, Type 根类)
    {
        if (路径 == 库.StylesPath) return $"{路径} is the style sheet, not a template";
        TemplateDefinition 定义;
        try
        {
            定义 = 库.Load(路径);
        }
        catch (TemplateException e)
        {
            return e.Line > 0 ? $"line {e.Line}: {e.Reason}" : e.Reason;
        }
        if (定义 == null) return $"there is no template {路径}";
        if (根类 == null) return null;
        foreach (var c in 定义.Root.Components)
            if (根类.IsAssignableFrom(c.Schema.Type)) return null;
        return 根类 == typeof(面板基类)
            ? $"{路径} is not a panel: its root carries no panel class"
            : $"the root of {路径} must carry the class {根类.Name} (class=\"{根类.Name}\")";
    }

    /// <summary>The script's show step: shows a panel template on a layer, or says why it cannot.</summary>
    public static string 脚本显示(string 路径, int 层)
    {
        var 问题 = 模板问题(Engine.Current.GetService<TemplateLibrary>(), 路径, typeof(面板基类));
        if (问题 == null) 单例.显示面板<面板基类>(路径, (UI层级)层);
        return 问题;
    }

    public bool 正在加载(string 名称) => _加载中.TryGetValue(名称, out var 待) && !待.已取消;
}
