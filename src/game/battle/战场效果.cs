using System;
using System.Linq;
using System.Numerics;
using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Battle;

/// <summary>
/// The damage of one hit: it rises from the card and fades. One of the battle's own, on the field for the whole
/// battle and hidden between uses; the battle moves it each frame by its motion offset, so showing and moving it
/// queue no layout. Drawing only; it keeps moving while the battle is paused, like a horse running off.
/// </summary>
public class 伤害数字 : Component
{
    /// <summary>Real seconds, so it reads at every speed.</summary>
    public const float 时长 = 0.5f, 升高 = 70;
    // Every figure's text made once, before any battle frame needs one.
    private static readonly string[] 文字 = Enumerable.Range(0, 1000).Select(i => "-" + i).ToArray();

    private Label _标签;
    private Group _透明度;
    private Vector2 _起点;
    private float _计时;

    /// <summary>The damage it shows: hits on a card whose number is still young add to it.</summary>
    public int 数值 { get; private set; }

    /// <summary>The cell it rises from (side × 50 + cell), set by the battle panel.</summary>
    public int 格 { get; set; } = -1;

    /// <summary>Still in the first part of its rise, where another hit on the same card adds to it instead of
    /// lifting a number of its own (at high speed hits come faster than numbers can be read).</summary>
    public bool 可合并 => 升起中 && _计时 < 时长 * 0.6f;

    public void 加(int 伤害)
    {
        数值 = Math.Clamp(数值 + 伤害, 0, 文字.Length - 1);
        if (_标签 != null) _标签.Text = 文字[数值];
    }

    /// <summary>True from its showing until it has faded out.</summary>
    public bool 升起中 { get; private set; }

    /// <summary>Shows the figure at a point of the field (in its units, from its top-left corner).</summary>
    public void 初始化(int 伤害, Vector2 起点)
    {
        _标签 ??= GameObject.GetComponent<Label>();
        _透明度 ??= GameObject.GetComponent<Group>();
        int n = Math.Clamp(伤害, 0, 文字.Length - 1);
        数值 = n;
        if (_标签 != null) _标签.Text = 文字[n];
        _起点 = 起点;
        _计时 = 0;
        Node.MotionOffset = 起点;
        if (_透明度 != null) _透明度.Alpha = 1;
        Node.Hidden = false;
        升起中 = true;
    }

    /// <summary>One frame of real seconds; false once it has faded out (it is hidden again).</summary>
    public bool 升(float 秒)
    {
        if (!升起中) return false;
        _计时 += 秒;
        float k = Math.Min(1, _计时 / 时长);
        Node.MotionOffset = _起点 + new Vector2(0, -升高 * k);
        if (_透明度 != null) _透明度.Alpha = 1 - k * k;
        if (k < 1) return true;
        升起中 = false;
        Node.Hidden = true;
        return false;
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
