
namespace Juyi.Foundation;

/// <summary>The common type of the two holder kinds, so that one map holds both.</summary>
public interface 接口之事件
{
}

/// <summary>Listeners of an event without argument.</summary>
public class 事件单位 : 接口之事件
{
    public Action 函数;

    public 事件单位(Action 函数) => this.函数 = 函数;
}

/// <summary>Listeners of an event with one argument of type T.</summary>
public class 事件单位<T> : 接口之事件
{
    public Action<T> 函数;

    public 事件单位(Action<T> 函数) => this.函数 = 函数;
}

/// <summary>
/// Named events. A name is bound to the argument kind of its first registration (no argument, or exactly one T);
/// using that name with another kind is a programming mistake, refused with <see cref="InvalidOperationException"/>
/// at the call that makes it, naming the event and both kinds. A name that was never registered stays silent.
/// </summary>
public class 事件 : 普通单例<事件>
{
    public Dictionary<string, 接口之事件> 事件字典 = new();

    public void 添加监听事件(string 名称, Action 函数)
    {
        if (!事件字典.TryGetValue(名称, out var 持有者)) 事件字典[名称] = new 事件单位(函数);
        else 按种类<事件单位>(名称, 持有者).函数 += 函数;
    }

    public void 添加监听事件<T>(string 名称, Action<T> 函数)
    {
        if (!事件字典.TryGetValue(名称, out var 持有者)) 事件字典[名称] = new 事件单位<T>(函数);
        else 按种类<事件单位<T>>(名称, 持有者).函数 += 函数;
    }

    public void 移除监听事件(string 名称, Action 函数)
    {
        if (事件字典.TryGetValue(名称, out var 持有者)) 按种类<事件单位>(名称, 持有者).函数 -= 函数;
    }

    public void 移除监听事件<T>(string 名称, Action<T> 函数)
    {
        if (事件字典.TryGetValue(名称, out var 持有者)) 按种类<事件单位<T>>(名称, 持有者).函数 -= 函数;
    }

    // A multicast delegate is immutable, so the list read here is the one that runs even if listeners change it.
    public void 触发事件(string 名称)
    {
        if (事件字典.TryGetValue(名称, out var 持有者)) 按种类<事件单位>(名称, 持有者).函数?.Invoke();
    }

    public void 触发事件<T>(string 名称, T 参数)
    {
        if (事件字典.TryGetValue(名称, out var 持有者)) 按种类<事件单位<T>>(名称, 持有者).函数?.Invoke(参数);
    }

    public void 清空事件中心() => 事件字典.Clear();

    private static 持有 按种类<持有>(string 名称, 接口之事件 持有者) where 持有 : class, 接口之事件 =>
        持有者 as 持有 ?? throw new InvalidOperationException(
            $"event \"{名称}\" takes {种类(持有者.GetType())}, not {种类(typeof(持有))}");

    private static string 种类(Type 持有类型) =>
        持有类型.IsGenericType ? "an argument of type " + 持有类型.GetGenericArguments()[0].Name : "no argument";
}
