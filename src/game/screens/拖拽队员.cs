using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// A line-up card on the team panel: dragged onto another slot it moves there (or swaps with the card there); a
/// click without a drag opens its details. While dragged it hangs from the frame over the slots, so it draws above
/// them, and the cards let the pointer through to the slot below.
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
        t.SetParent(根父级, keepWorldPosition: true);
        // The reparent keeps the place on screen through the local position; fold it into the anchored one.
        var 偏移 = t.LocalPosition;
        t.LocalPosition = Vector3.Zero;
        t.AnchoredPosition += new Vector2(偏移.X, 偏移.Y);
        坐标差 = 框内(e.Position) - t.AnchoredPosition;
        dw.切换cg(false);
    }

    private void 拖拽中(PointerEventData e) => t.AnchoredPosition = 框内(e.Position) - 坐标差;

    private void 结束拖拽(PointerEventData e)
    {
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
