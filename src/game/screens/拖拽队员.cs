using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// A line-up card on the team panel: dragged onto another slot it moves there (or swaps with the card there); a
/// click without a drag opens its details. While dragged it hangs from the frame over the slots, so it draws above
/// them, and the cards let the pointer through to the slot below. Held near the top or bottom edge of the scrolling
/// line-up, the card scrolls it, so slots out of view can be reached.
/// </summary>
public class 拖拽队员 : 面板基类
{
    public 玩家 wj;
    public Node 根父级;
    public Node 原父级;
    /// <summary>Pointer minus the card's anchored position, in the units of the frame that carries the card.</summary>
    public Vector2 坐标差;
    public 小兵 xb;
    public int 索引;
    public 队伍 dw;

    /// <summary>Reference units from the line-up's top or bottom edge where a held card scrolls it.</summary>
    public const float 边缘 = 90;
    /// <summary>Line-up units a second at the very edge.</summary>
    public const float 滚动速度 = 900;

    private bool _拖拽中;
    private Vector2 _指针;
    // Where the card sat in its slot, restored when it is put into one again.
    private Vector2 _锚小, _锚大, _角小, _角大;

    public void 初始化(小兵 xb, 队伍 dw, Node 根父级)
    {
        wj = 资源.单例.玩家;
        this.xb = xb;
        this.dw = dw;
        this.根父级 = 根父级;
        UI.添加自定义事件(g, PointerEventKind.BeginDrag, 开始拖拽);
        UI.添加自定义事件(g, PointerEventKind.Drag, 拖拽中);
        UI.添加自定义事件(g, PointerEventKind.EndDrag, 结束拖拽);
        UI.添加自定义事件(g, PointerEventKind.Click, _ => dw.队员详情(1, g, this.xb, int.Parse(t.Parent.Name)));
    }

    private void 开始拖拽(PointerEventData e)
    {
        原父级 = t.Parent;
        索引 = int.Parse(原父级.Name);
        // A card fills its slot; hanging from the frame it keeps the size it has, anchored at the slot's centre.
        (_锚小, _锚大, _角小, _角大) = (t.AnchorMin, t.AnchorMax, t.OffsetMin, t.OffsetMax);
        var 槽大小 = 原父级.Size;
        var 中 = new Vector2(0.5f, 0.5f);
        t.SetRect(中, 中, (_锚小 - 中) * 槽大小 + _角小, (_锚大 - 中) * 槽大小 + _角大);
        t.SetParent(根父级, keepWorldPosition: true);
        // The reparent keeps the place on screen through the local position; fold it into the anchored one.
        var 偏移 = t.LocalPosition;
        t.LocalPosition = Vector3.Zero;
        t.AnchoredPosition += new Vector2(偏移.X, 偏移.Y);
        坐标差 = 框内(e.Position) - t.AnchoredPosition;
        _指针 = e.Position;
        _拖拽中 = true;
        dw.切换cg(false);
    }

    private void 拖拽中(PointerEventData e)
    {
        _指针 = e.Position;
        t.AnchoredPosition = 框内(e.Position) - 坐标差;
        dw.点亮格(队伍.格下(e));
    }

    // Near an edge of the line-up (inside it or up to one band beyond) the held card scrolls it, faster the closer.
    protected override void Update()
    {
        var 视图 = dw?.阵容视图;
        if (!_拖拽中 || 视图 == null) return;
        var 框 = 视图.Node.WorldRect;
        if (_指针.X < 框.X || _指针.X > 框.Right) return;
        float 带 = 边缘 * 视图.Node.WorldScale.Y;
        float 上 = _指针.Y - 框.Y, 下 = 框.Bottom - _指针.Y;
        float 方向 = 上 < 带 && 上 > -带 ? -(1 - Math.Max(0, 上) / 带)
            : 下 < 带 && 下 > -带 ? 1 - Math.Max(0, 下) / 带 : 0;
        if (方向 == 0) return;
        float dt = GameObject.Scene.Engine.Time.UnscaledDeltaTime;
        视图.Offset += new Vector2(0, 方向 * 滚动速度 * dt);
    }

    private void 结束拖拽(PointerEventData e)
    {
        _拖拽中 = false;
        var 目标 = e.ObjectUnderPointer;
        if (目标 != null && 目标.Tag == 队伍.位置标签 && int.TryParse(目标.Name, out int 目标格) && 目标格 != 索引)
        {
            var 目标节点 = 目标.Node;
            var 对方 = 目标节点.Find(队伍.卡片名称);
            if (对方 == null)
            {
                wj.队伍[索引] = null;
            }
            else
            {
                对方.SetParent(原父级);
                放入(对方);
                wj.队伍[索引] = wj.队伍[目标格];
            }
            wj.队伍[目标格] = xb;
            t.SetParent(目标节点);
        }
        else
        {
            t.SetParent(原父级);
        }
        t.SetRect(_锚小, _锚大, _角小, _角大);
        放入(t);
        dw.切换cg(true);
        存档.存储存档();
    }

    private static void 放入(Node 卡片)
    {
        卡片.LocalScale = Vector3.One;
        卡片.LocalPosition = Vector3.Zero;
        卡片.AnchoredPosition = Vector2.Zero;
    }

    // Reference space into the frame's own units (it may be scaled), so the card follows the finger exactly.
    private Vector2 框内(Vector2 参考坐标)
    {
        var s = 根父级.WorldScale;
        return new Vector2(s.X == 0 ? 参考坐标.X : 参考坐标.X / s.X, s.Y == 0 ? 参考坐标.Y : 参考坐标.Y / s.Y);
    }
}

/// <summary>
/// A reserve row's icon, the handle that drags one of its soldiers onto the line-up: a card of him follows the
/// pointer over everything, the slot under it lights, and a drop on a slot puts him there (whoever stood there goes
/// to the reserve). Dropped anywhere else nothing changes. The rest of the row still scrolls the reserve.
/// </summary>
public class 拖拽后补 : Component
{
    private 小兵 _记录;
    private 队伍 _页;
    private Node _框;
    private GameObject _影;

    public void 初始化(小兵 记录, 队伍 页, Node 框)
    {
        (_记录, _页, _框) = (记录, 页, 框);
        if (GameObject.GetComponent<Image>() is { } 图) 图.HitTarget = true;
        UI.添加自定义事件(GameObject, PointerEventKind.BeginDrag, 开始);
        UI.添加自定义事件(GameObject, PointerEventKind.Drag, 移动);
        UI.添加自定义事件(GameObject, PointerEventKind.EndDrag, 结束);
    }

    private void 开始(PointerEventData e)
    {
        _影 = 列表项.添加(_框, 队伍.卡片模板);
        var 中 = new Vector2(0.5f, 0.5f);
        // As large as a line-up slot's card.
        var 格 = _页.获取对象["队伍位置"].Find("0");
        var 大小 = 格 != null ? 格.Size - new Vector2(8, 8) : new Vector2(190, 190);
        _影.Node.SetRect(Vector2.Zero, Vector2.Zero, -大小 / 2, 大小 / 2);
        兵种卡.文字(_影, "名称", _记录.名称);
        兵种卡.显示(_影, _记录);
        if (_影.GetComponent<Group>() is { } g) g.BlocksHits = false;
        _页.切换cg(false);
        移动(e);
    }

    private void 移动(PointerEventData e)
    {
        if (_影 == null) return;
        var s = _框.WorldScale;
        var 框角 = new Vector2(_框.WorldRect.X, _框.WorldRect.Y);
        _影.Node.AnchoredPosition = new Vector2((e.Position.X - 框角.X) / (s.X == 0 ? 1 : s.X), (e.Position.Y - 框角.Y) / (s.Y == 0 ? 1 : s.Y));
        _页.点亮格(队伍.格下(e));
    }

    private void 结束(PointerEventData e)
    {
        int 格 = 队伍.格下(e);
        _影?.Destroy();
        _影 = null;
        _页.切换cg(true);
        if (格 >= 0) _页.后补上阵(_记录, 格);
    }
}
