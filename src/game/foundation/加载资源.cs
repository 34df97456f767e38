using System.Collections;
using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>Loads resources by path; an object template comes back as a fresh copy at the root of the scene.</summary>
public class 加载资源 : 普通单例<加载资源>
{
    public T 加载<T>(string 名称) where T : class => Engine.Current.Resources.Load<T>(名称);

    /// <summary>Returns at once; <paramref name="事件"/> receives the result (none when nothing is there) on a later frame.</summary>
    public void 异步加载<T>(string 名称, Action<T> 事件) where T : class =>
        monom.单例.开启携程(异步加载内容(名称, 事件));

    /// <summary>
    /// The same, handing <paramref name="状态"/> along instead of a closure, at the start of a later frame: with a
    /// cached <paramref name="事件"/> and a resource already loaded it allocates nothing (effects in a battle).
    /// Not for templates, whose copy must be made in a routine's step.
    /// </summary>
    public void 异步加载<T, TState>(string 名称, TState 状态, Action<T, TState> 事件) where T : class
    {
        if (typeof(T) == typeof(GameObject)) throw new ArgumentException("templates load through the routine form", nameof(T));
        Engine.Current.Resources.LoadAsync(名称, 状态, 事件);
    }

    /// <summary>
    /// Like <see cref="异步加载{T}"/>, but the reading and decoding run on a worker thread, so a large file (a music
    /// track) never holds up a frame; <paramref name="事件"/> still runs on the main thread, on the first frame after
    /// the work is done. Only for kinds whose loader may run off the main thread (audio clips). The resources of
    /// <paramref name="先加载"/> are loaded on the same worker first, for later callers to find loaded.
    /// </summary>
    public void 后台加载<T>(string 名称, Action<T> 事件, IReadOnlyList<string> 先加载 = null) where T : class
    {
        var 资源库 = Engine.Current.Resources;
        var 任务 = Task.Run(() =>
        {
            if (先加载 != null)
                foreach (var 另一个 in 先加载) 资源库.Load<T>(另一个);
            return 资源库.Load<T>(名称);
        });
        monom.单例.开启携程(等待后台(任务, 事件));
    }

    private static IEnumerator 等待后台<T>(Task<T> 任务, Action<T> 事件) where T : class
    {
        do yield return null;
        while (!任务.IsCompleted);
        if (任务.IsFaulted) Engine.Current.Log.Error(任务.Exception.GetBaseException().ToString());
        事件(任务.IsCompletedSuccessfully ? 任务.Result : null);
    }

    private static IEnumerator 异步加载内容<T>(string 名称, Action<T> 事件) where T : class
    {
        if (typeof(T) == typeof(GameObject))
        {
            // A template is instantiated here, in the routine's step, not when the engine completes loads at the
            // start of a frame: that way the copy's first-activation hooks run on the next frame, after the caller
            // has placed (and the panel manager recorded) it.
            yield return null;
            事件(Engine.Current.Resources.Load<T>(名称));
            yield break;
        }
        var 请求 = Engine.Current.Resources.LoadAsync<T>(名称);
        yield return 请求;
        事件(请求.Result);
    }
}

/// <summary>Loads a scene by name and then calls back. Objects marked to survive stay.</summary>
public class 切换场景 : 普通单例<切换场景>
{
    public void 同步加载场景(string 场景, Action 事件)
    {
        Engine.Current.LoadScene(场景);
        事件();
    }

    public void 异步加载场景(string 场景, Action 事件) => monom.单例.开启携程(异步加载场景内容(场景, 事件));

    private static IEnumerator 异步加载场景内容(string 场景, Action 事件)
    {
        yield return Engine.Current.LoadSceneAsync(场景);
        事件();
    }
}

/// <summary>Reserved for path finding; the battle moves along its grid without it.</summary>
public class 寻路 : 普通单例<寻路>
{
}
