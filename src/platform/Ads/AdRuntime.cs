using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// The advertising stand-in's per-frame work on an object of its own: finishing loads on later frames, the
/// playing video's overlay and countdown, and the toasts. Counts real seconds, so the game's time scale (a fast
/// battle, a pause) changes nothing here.
/// </summary>
internal sealed class AdRuntime : Component
{
    /// <summary>
    /// Assigned by AdSdk only after AddComponent has returned, so Awake must not rely on it.
    /// </summary>
    internal AdSdk Sdk;
    private readonly List<PendingLoad> _loads = new();
    /// <summary>
    /// Snapshot that StepLoads walks instead of _loads, because the loop removes finished loads and
    /// a listener may queue a new one from inside its callback.
    /// </summary>
    private readonly List<PendingLoad> _due = new();
    private VideoOverlay _overlay;

    public ToastStack Toasts { get; private set; }
    public RewardedVideo Playing => _overlay?.Video;

    protected internal override void Awake() => Toasts = new ToastStack(this);

    internal void QueueLoad(PendingLoad load) => _loads.Add(load);

    internal void Play(RewardedVideo video)
    {
        _overlay = new VideoOverlay(video);
        // Toasts stay readable over the video.
        Toasts.BringToFront();
    }

    internal void Close(RewardedVideo video)
    {
        if (_overlay == null || _overlay.Video != video) return;
        bool complete = video.SecondsLeft <= 0;
        _overlay.Destroy();
        _overlay = null;
        Toasts.BringToFront(); // back into the band
        video.IsPlaying = false;
        var l = video.Listener;
        video.Listener = null;
        l.OnClosed();
        if (complete)
        {
            l.OnVideoComplete();
            l.OnRewardVerified(true);
        }
        else
        {
            l.OnRewardVerified(false);
            l.OnSkipped();
        }
    }

    protected internal override void Update()
    {
        float dt = Sdk.Engine.Time.UnscaledDeltaTime;
        // Loads run first, so a video shown from inside OnCached already has this frame's time
        // taken off its countdown.
        StepLoads();
        _overlay?.Step(dt);
        Toasts.Step(dt);
    }

    // A request is reported loaded on the frame after it was made and cached on the frame after that.
    private void StepLoads()
    {
        if (_loads.Count == 0) return;
        int frame = Sdk.Engine.Time.FrameCount;
        _due.Clear();
        // The strict comparison keeps a load from being answered in the frame that queued it:
        // requested in frame 10, it is loaded in 11 and cached in 12.
        foreach (var l in _loads) if (l.RequestFrame < frame) _due.Add(l);
        foreach (var load in _due)
        {
            if (load.Video == null)
            {
                // Checked when the load falls due, not when it was requested, so an initialisation
                // that happens in between still counts.
                if (!Sdk.Initialised || Sdk.FailLoads || string.IsNullOrEmpty(load.Request.CodeId))
                {
                    _loads.Remove(load);
                    int code = Sdk.Initialised ? AdSdk.ErrorNoFill : AdSdk.ErrorNotInitialised;
                    string message = Sdk.Initialised ? "no advert available" : "advertising not initialised";
                    Sdk.Engine.Log.Info($"ads: load failed {code} {message}");
                    load.Listener.OnLoadError(code, message);
                    continue;
                }
                // A non-null Video marks the first stage as done; the load stays queued, and the
                // next frame takes the other branch.
                load.Video = new RewardedVideo(Sdk, load.Request);
                load.LoadedFrame = frame;
                load.Listener.OnLoaded(load.Video);
            }
            else if (frame > load.LoadedFrame)
            {
                _loads.Remove(load);
                load.Video.IsReady = true;
                load.Listener.OnCached(load.Video);
            }
        }
    }
}

/// <summary>The playing video: a dark window-filling layer that takes every pointer, a moving picture, the
/// countdown and the close control.</summary>
internal sealed class VideoOverlay
{
    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.05f, 0.96f);
    private readonly GameObject _root;
    private readonly Label _countdown;
    private readonly Slider _progress;
    private readonly Node _shine;
    private readonly float _total;
    /// <summary>
    /// Starts at a value the countdown cannot reach, so the first Refresh always writes the text.
    /// </summary>
    private int _shownSeconds = -1;
    private float _clock;

    public VideoOverlay(RewardedVideo video)
    {
        Video = video;
        // The full length is taken from SecondsLeft, so Show must set that before it calls Play.
        _total = video.SecondsLeft;
        _root = ServiceViews.Box("广告视频", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Backdrop);
        _root.SurvivesSceneSwitch = true;
        var n = _root.Node;

        var screen = ServiceViews.Box("画面", n, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(60, -420), new Vector2(-60, 420),
            new Color(0.16f, 0.30f, 0.52f), 24);
        _shine = ServiceViews.Box("光", screen.Node, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0), new Vector2(160, 0),
            new Color(1, 1, 1, 0.18f)).Node;
        screen.AddComponent<Clip>();
        ServiceViews.Text("标题", screen.Node, "广告", 96, Color.White);

        var bar = ServiceViews.Box("进度", n, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(60, 450), new Vector2(-60, 474),
            new Color(1, 1, 1, 0.2f), 12);
        var fill = ServiceViews.Box("进度条", bar.Node, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(1f, 0.78f, 0.2f), 12);
        _progress = bar.AddComponent<Slider>();
        _progress.Fill = fill.Node;
        _progress.Min = 0;
        _progress.Max = _total;

        var countdownBox = ServiceViews.Box("倒计时", n, new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 60), new Vector2(560, 160),
            new Color(0, 0, 0, 0.6f), 50);
        _countdown = ServiceViews.Text("倒计时文字", countdownBox.Node, "", 44, Color.White);

        var close = ServiceViews.Box("关闭广告", n, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-260, 60), new Vector2(-40, 160),
            new Color(0, 0, 0, 0.6f), 50);
        ServiceViews.Text("关闭文字", close.Node, "关闭", 44, Color.White);
        var button = close.AddComponent<Button>();
        button.Click += video.Close;
        // Fills in the bar and text before the first Step; it needs _progress and _countdown to be
        // assigned already.
        Refresh();
    }

    public RewardedVideo Video { get; }

    public void Step(float dt)
    {
        if (_root.IsDestroyed) return;
        _clock += dt;
        // Stopping at exactly 0 gives Close its test for a complete video and keeps the progress
        // value from passing _total.
        Video.SecondsLeft = MathF.Max(0, Video.SecondsLeft - dt);
        Refresh();
        // The "picture": a light band sweeping across, so a playing video reads as moving.
        float t = _clock * 0.6f % 1f;
        // Both anchors share the same x, so the band keeps its width while it moves. One sweep
        // takes 1 / 0.6, about 1.67 seconds; at a clock of 2 seconds t is 0.2.
        _shine.AnchorMin = new Vector2(t, 0);
        _shine.AnchorMax = new Vector2(t, 1);
    }

    private void Refresh()
    {
        _progress.Value = _total - Video.SecondsLeft;
        // Rounds up, so 4.2 seconds left shows 5 and 0.1 shows 1. The claimable text therefore
        // appears only at 0, the same point at which Close counts the video as complete.
        int seconds = (int)MathF.Ceiling(Video.SecondsLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.Text = seconds > 0 ? $"{seconds}秒后可获得奖励" : "奖励已可领取";
    }

    public void Destroy() => _root.Destroy();
}

/// <summary>
/// Short messages, newest lowest, each fading out after a moment: in the game's notice band when it names one
/// (drawn at the interface size, as many as fit, a long text shrunk to the band's width), else near the bottom of
/// the window; while a video plays they stand near its bottom, clear of its countdown and close button.
/// </summary>
internal sealed class ToastStack
{
    public const float Seconds = 2.2f;
    public const float FadeSeconds = 0.5f;
    public const int MaxShown = 4;
    private const float Height = 90, BandHeight = 62, Gap = 6;

    private readonly AdRuntime _owner;
    private readonly List<(GameObject Go, Group Group, string Text, float Age)> _items = new();
    private GameObject _root;
    private Node _band;
    private readonly List<string> _texts = new();

    public ToastStack(AdRuntime owner) => _owner = owner;

    public IReadOnlyList<string> Texts => _texts;

    /// <summary>The toasts' boxes on screen now, oldest first.</summary>
    internal IEnumerable<RectF> Rects => _items.Select(i => i.Go.Node.WorldRect);

    private ScreenBand? NoticeBand => _owner.Playing == null ? _owner.GameObject.Scene.Engine.Profile.NoticeBand?.Invoke() : null;
    // The band the toasts were last laid out in: when the game's band moves, they follow.
    private ScreenBand? _arranged;

    private Node Root
    {
        get
        {
            if (_root == null || _root.IsDestroyed)
            {
                _root = new GameObject("广告提示", _owner.GameObject.Scene) { SurvivesSceneSwitch = true };
                _band = new GameObject("提示带").Node;
                _band.SetParent(_root.Node);
            }
            return _root.Node;
        }
    }

    public void BringToFront()
    {
        if (_root != null && !_root.IsDestroyed)
        {
            _root.Node.SetAsLastSibling();
            Arrange();
        }
    }

    public void Show(string text)
    {
        var root = Root;
        root.SetAsLastSibling();
        while (_items.Count >= MaxShown) Remove(0);
        var go = new GameObject("提示");
        go.Node.SetParent(_band);
        var group = go.AddComponent<Group>();
        group.BlocksHits = false;
        var box = go.AddComponent<Image>();
        box.HitTarget = false;
        box.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        var label = ServiceViews.Text("文字", go.Node, text, 40, Color.White);
        label.Overflow = TextOverflow.Shrink;
        label.Wrap = false;
        label.SideInset = 16;
        _items.Add((go, group, text, 0));
        _texts.Add(text);
        Arrange();
    }

    public void Step(float dt)
    {
        if (_items.Count > 0 && NoticeBand != _arranged) Arrange();
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            item.Age += dt;
            if (item.Age >= Seconds)
            {
                Remove(i);
                continue;
            }
            item.Group.Alpha = item.Age > Seconds - FadeSeconds ? (Seconds - item.Age) / FadeSeconds : 1f;
            _items[i] = item;
        }
    }

    private void Remove(int i)
    {
        _items[i].Go.Destroy();
        _items.RemoveAt(i);
        _texts.RemoveAt(i);
        Arrange();
    }

    private void Arrange()
    {
        if (_root == null || _root.IsDestroyed) return;
        var band = NoticeBand;
        _arranged = band;
        if (band is { } b)
        {
            ServiceViews.FitToInterface(_root.Node);
            b.Apply(_band);
            // Oldest first out when the band has no room for all.
            int fits = Math.Max(1, (int)((_band.Size.Y + Gap) / (BandHeight + Gap)));
            while (_items.Count > fits) Remove(0);
        }
        else
        {
            _root.Node.LocalScale = Vector3.One;
            _root.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            _band.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        }
        float height = band == null ? Height : BandHeight;
        for (int i = 0; i < _items.Count; i++)
        {
            var node = _items[i].Go.Node;
            float bottom = (band == null ? -260 : 0) - (_items.Count - 1 - i) * (height + (band == null ? 20 : Gap));
            float width = 120 + 40 * _items[i].Text.Length;
            if (band == null) width = MathF.Min(1000, width);
            _items[i].Go.GetComponent<Image>().CornerRadius = height * 0.4f;
            if (band == null)
                node.SetRect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-width / 2, bottom - height), new Vector2(width / 2, bottom));
            else
            {
                // Centred in the band, never wider than it.
                float half = MathF.Min(width, _band.Size.X) / 2;
                node.SetRect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-half, bottom - height), new Vector2(half, bottom));
            }
        }
    }
}
