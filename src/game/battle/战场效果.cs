using System;
using System.Numerics;
using Juyi.Platform;

/// <summary>
/// The damage of one hit (pooled): it rises from the card and fades, then goes back to the pool. Drawing only; it
/// keeps moving while the battle is paused, like a horse running off.
/// </summary>
public class 伤害数字 : Component
{
    public const float 时长 = 0.6f, 升高 = 70;
    private static readonly string[] 文字 = new string[1000];

    private Label _标签;
    private Group _透明度;
    private Vector2 _起点;
    private float _计时;

    public void 初始化(int 伤害, Vector2 起点)
    {
        _标签 ??= GameObject.GetComponent<Label>();
        _透明度 ??= GameObject.GetComponent<Group>();
        int n = Math.Clamp(伤害, 0, 文字.Length - 1);
        if (_标签 != null) _标签.Text = 文字[n] ??= "-" + n;
        _起点 = 起点;
        _计时 = 0;
        Node.AnchoredPosition = 起点;
        if (_透明度 != null) _透明度.Alpha = 1;
    }

    protected override void Update()
    {
        _计时 += Engine.Current.Time.DeltaTime;
        float k = Math.Min(1, _计时 / 时长);
        Node.AnchoredPosition = _起点 + new Vector2(0, -升高 * k);
        if (_透明度 != null) _透明度.Alpha = 1 - k * k;
        if (k >= 1) 对象池.单例.存入对象(战斗单位.伤害数字路径, GameObject);
    }
}

/// <summary>Fades an element out over a time and then destroys it (a fallen unit's card).</summary>
public class 淡出 : Component
{
    private float _时长, _剩余;
    private Group _透明度;

    public void 初始化(float 时长)
    {
        _时长 = _剩余 = 时长;
        _透明度 = GameObject.GetComponent<Group>() ?? (Group)GameObject.AddComponent(new Group { BlocksHits = false });
    }

    protected override void Update()
    {
        _剩余 -= Engine.Current.Time.DeltaTime;
        if (_剩余 <= 0)
        {
            GameObject.Destroy();
            return;
        }
        _透明度.Alpha = _剩余 / _时长;
    }
}

/// <summary>A banner that unrolls when it appears: its width grows from a sliver to full over a short time.</summary>
public class 展开 : Component
{
    public const float 时长 = 0.35f;
    private float _计时;

    protected override void Start() => Node.LocalScale = new Vector3(0.05f, 1, 1);

    protected override void Update()
    {
        if (_计时 >= 时长) return;
        // Real time: the result panel has already set the battle's speed back.
        _计时 += Engine.Current.Time.UnscaledDeltaTime;
        float k = Math.Min(1, _计时 / 时长);
        float e = 1 - (1 - k) * (1 - k);
        Node.LocalScale = new Vector3(0.05f + 0.95f * e, 1, 1);
    }
}
