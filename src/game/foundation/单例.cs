using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>A lazily built ordinary object, one per T, alive until the process ends (or a test resets it).</summary>
public class 普通单例<T> where T : new()
{
    private static T _单例;

    public static T 单例
    {
        get
        {
            if (_单例 == null)
            {
                _单例 = new T();
                单例重置.登记(() => _单例 = default);
            }
            return _单例;
        }
    }
}

/// <summary>
/// A component singleton: lives on an object of its own, named after the class, that survives scene switches.
/// Once that object is destroyed the next access builds a fresh one; an existing T in the scene is never adopted.
/// </summary>
public class 继承单例<T> : Component where T : Component, new()
{
    private static T _单例;

    public static T 单例
    {
        get
        {
            if (_单例 == null || _单例.IsDestroyed || _单例.GameObject.IsDestroyed)
            {
                var go = new GameObject(typeof(T).Name) { SurvivesSceneSwitch = true };
                _单例 = go.AddComponent<T>();
                单例重置.登记(() => _单例 = null);
            }
            return _单例;
        }
    }
}

/// <summary>
/// Forgets every singleton built so far, so the next access builds a fresh one. The game never calls this; tests
/// do, between engines, because a singleton holding objects of a discarded engine would leak into the next test.
/// </summary>
internal static class 单例重置
{
    private static readonly List<Action> _重置 = new();

    /// <summary>Runs before anything is forgotten: work on other threads that reads singletons stops here.</summary>
    internal static event Action 重置前;

    internal static void 登记(Action 重置)
    {
        lock (_重置) _重置.Add(重置);
    }

    internal static void 全部()
    {
        重置前?.Invoke();
        Action[] 全部重置;
        lock (_重置)
        {
            全部重置 = _重置.ToArray();
            _重置.Clear();
        }
        foreach (var 重置 in 全部重置) 重置();
    }
}
