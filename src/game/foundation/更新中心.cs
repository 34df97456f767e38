namespace Juyi.Foundation;

// The hub keeps the lower-case names the rest of the game calls it by.
#pragma warning disable CS8981
using System.Collections;
using Juyi.Platform;

/// <summary>The update hub: one multicast per-frame action, and the component the game's routines run on.</summary>
public class mono : Component
{
    // Field-like events add and remove with a compare-and-swap, so registrations are never lost.
    public event Action 更新事件;

    public void 添加更新事件(Action 事件) => 更新事件 += 事件;

    public void 移除更新事件(Action 事件) => 更新事件 -= 事件;

    // Marked at creation rather than on the first frame, so a scene switch in the very first frame cannot take the
    // hub (and the loads running on it) away.
    protected override void Awake() => GameObject.SurvivesSceneSwitch = true;

    protected override void Update() => 更新事件?.Invoke();
}

/// <summary>Owner of the update hub: builds the object "mono" on first use and forwards to it.</summary>
public class monom : 普通单例<monom>
{
    public mono mono;

    public monom()
    {
        var go = new GameObject("mono");
        mono = go.AddComponent<mono>();
    }

    public void 添加更新事件(Action 事件) => mono.添加更新事件(事件);

    public void 移除更新事件(Action 事件) => mono.移除更新事件(事件);

    public Routine 开启携程(IEnumerator 携程) => mono.StartRoutine(携程);

    /// <summary>Starts a routine by the name of a method of the hub component.</summary>
    public Routine 开启携程(string methodName) => mono.StartRoutine(methodName);

    public Routine 开启携程(string methodName, object value) => mono.StartRoutine(methodName, value, withArgument: true);
}
