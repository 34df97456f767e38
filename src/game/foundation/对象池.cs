using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>One path's stored instances, oldest first, kept inactive under the bucket's own object.</summary>
public class 对象池数据
{
    public GameObject 父元素;
    /// <summary>Oldest first; a queue, so taking the oldest of a battle's thousand labels shifts none of them.</summary>
    public Queue<GameObject> 列表;

    public 对象池数据(GameObject 对象, GameObject 对象池)
    {
        父元素 = new GameObject(对象.Name);
        父元素.Node.SetParent(对象池.Node);
        列表 = new Queue<GameObject>();
        存入(对象);
    }

    public void 存入(GameObject 对象)
    {
        列表.Enqueue(对象);
        对象.Node.SetParent(父元素.Node);
        对象.SetActive(false);
    }

    /// <summary>The oldest stored instance, active again and detached to the scene root.</summary>
    public GameObject 取出()
    {
        var 对象 = 列表.Dequeue();
        对象.SetActive(true);
        // The bucket's children are in no order that matters: the last takes the taken one's place.
        对象.Node.SetParentUnordered(null);
        return 对象;
    }
}

/// <summary>
/// Keeps deactivated instances by resource path for reuse and falls back to the loader when it holds none. The root
/// "对象池" belongs to the current scene and is made again by any store that finds it gone.
/// </summary>
public class 对象池 : 普通单例<对象池>
{
    public Dictionary<string, 对象池数据> 对象字典 = new();
    public GameObject 对象容器;

    /// <summary>From the bucket at once, inside this call; otherwise loaded on a later frame and named after the path.</summary>
    public void 取出对象(string 名称, Action<GameObject> 事件)
    {
        if (有存货(名称, out var 桶))
        {
            事件(桶.取出());
            return;
        }
        加载资源.单例.异步加载<GameObject>(名称, o =>
        {
            if (o != null) o.Name = 名称;
            事件(o);
        });
    }

    /// <summary>From the bucket, or loaded at once; a fresh instance is named after the path, like the action form's.</summary>
    public GameObject 取出对象(string 名称)
    {
        if (有存货(名称, out var 桶)) return 桶.取出();
        var o = 加载资源.单例.加载<GameObject>(名称);
        if (o != null) o.Name = 名称;
        return o;
    }

    /// <summary>Makes instances until the path's bucket holds at least this many, so the next takes load nothing.</summary>
    public void 预备(string 名称, int 数量)
    {
        int 已有 = 有存货(名称, out var 桶) ? 桶.列表.Count : 0;
        for (int i = 已有; i < 数量; i++)
        {
            var o = 加载资源.单例.加载<GameObject>(名称);
            if (o == null) return;
            o.Name = 名称;
            存入对象(名称, o);
        }
    }

    /// <summary>From the bucket, or none when it is empty: for what may be left out rather than made mid-battle.</summary>
    public GameObject 取出存货(string 名称) => 有存货(名称, out var 桶) ? 桶.取出() : null;

    private bool 有存货(string 名称, out 对象池数据 桶) =>
        对象字典.TryGetValue(名称, out 桶) && 桶.列表.Count > 0 && !桶.父元素.IsDestroyed;

    public void 存入对象(string 名称, GameObject 对象)
    {
        if (对象容器 == null || 对象容器.IsDestroyed)
        {
            // The buckets hung under the old root and went with it (a scene switch); their lists hold dead objects.
            对象字典.Clear();
            对象容器 = new GameObject("对象池");
        }
        if (对象字典.TryGetValue(名称, out var 桶)) 桶.存入(对象);
        else 对象字典[名称] = new 对象池数据(对象, 对象容器);
    }
}
