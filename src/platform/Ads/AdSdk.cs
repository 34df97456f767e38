namespace Juyi.Platform;

/// <summary>
/// Stand-in for the advertising service of a phone build, which this machine does not have. It behaves the way
/// the game expects such a service to behave: a rewarded video is requested, reported loaded and then cached on
/// later frames, and plays as a full-window overlay above everything with a countdown and a close control.
/// Closing after the countdown reports the video complete and the reward verified; closing earlier reports the
/// reward not verified. Toasts are short messages that fade. Everything is reported on the main thread.
///
/// Stored settings: <see cref="FailLoadKey"/> = 1 makes every load fail (the error path), and
/// <see cref="VideoSecondsKey"/> sets the countdown (default <see cref="DefaultVideoSeconds"/> seconds).
/// </summary>
public sealed class AdSdk
{
    public const string FailLoadKey = "ads.fail_load";
    public const string VideoSecondsKey = "ads.video_seconds";
    public const float DefaultVideoSeconds = 5f;

    public const int ErrorNotInitialised = 40001;
    public const int ErrorNoFill = 20001;

    private readonly Engine _engine;
    private AdRuntime _runtime;
    private AdManager _manager;

    private AdSdk(Engine engine) => _engine = engine;

    /// <summary>The service of the running engine, made on first use.</summary>
    public static AdSdk Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null) return null;
            var sdk = engine.GetService<AdSdk>();
            if (sdk == null)
            {
                sdk = new AdSdk(engine);
                engine.SetService(sdk);
            }
            return sdk;
        }
    }

    /// <summary>Set by the application object's "init_ad"; loads before it fail.</summary>
    public bool Initialised { get; private set; }

    internal Engine Engine => _engine;

    internal void Initialise()
    {
        Initialised = true;
        _engine.Log.Info("ads: initialised (stand-in)");
    }

    /// <summary>The ad manager, one per service.</summary>
    public AdManager GetAdManager() => _manager ??= new AdManager(this);

    /// <summary>A short message that fades after a moment, in the game's notice band (near the bottom of the window
    /// when the game names none, or while a video plays).</summary>
    public void ShowToast(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Runtime.Toasts.Show(text);
    }

    /// <summary>Toasts on screen now, oldest first.</summary>
    public IReadOnlyList<string> VisibleToasts => _runtime?.Toasts.Texts ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>The toasts' boxes on screen now, oldest first.</summary>
    internal IEnumerable<RectF> ToastRects => _runtime?.Toasts.Rects ?? Enumerable.Empty<RectF>();

    /// <summary>The video playing now, or none.</summary>
    public RewardedVideo Playing => _runtime?.Playing;

    internal bool FailLoads => _engine.Settings.GetInt(FailLoadKey, 0) == 1;

    internal float VideoSeconds
    {
        get
        {
            float s = _engine.Settings.GetFloat(VideoSecondsKey, DefaultVideoSeconds);
            return s > 0 && float.IsFinite(s) ? s : DefaultVideoSeconds;
        }
    }

    internal AdRuntime Runtime
    {
        get
        {
            if (_runtime == null || _runtime.IsDestroyed || _runtime.GameObject.IsDestroyed)
            {
                var go = new GameObject("广告服务", _engine.Scene) { SurvivesSceneSwitch = true };
                _runtime = go.AddComponent<AdRuntime>();
                _runtime.Sdk = this;
            }
            return _runtime;
        }
    }
}

/// <summary>
/// The application-side object of the advertising service, made once at startup. Its entry points are reached by
/// name, as on a phone, where they live on the other side of the runtime bridge.
/// </summary>
public sealed class AdApplication
{
    /// <summary>Calls the named entry point; "init_ad" starts the service. Unknown names return null.</summary>
    public string Call(string method)
    {
        switch (method)
        {
            case "init_ad":
                var sdk = AdSdk.Current;
                if (sdk == null) return null;
                sdk.Initialise();
                return "ok";
            default:
                Engine.Current?.Log.Warn($"ads: no entry point '{method}'");
                return null;
        }
    }
}

public sealed class RewardedVideoOptions
{
    public bool Muted { get; init; }
}

/// <summary>What the game asks for: the slot's code and what the reward is called; the rest is passed through.</summary>
public sealed class RewardedVideoRequest
{
    public string CodeId { get; init; }
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
    public string RewardName { get; init; }
    public int RewardAmount { get; init; }
    public string UserId { get; init; }
    public string MediaExtra { get; init; }
    public bool ExpressIfPossible { get; init; }
    public RewardedVideoOptions Options { get; init; }
}

/// <summary>Reports of one load, on later frames: loaded, then cached; or an error instead.</summary>
public interface IRewardedVideoLoadListener
{
    void OnLoadError(int code, string message);
    void OnLoaded(RewardedVideo video);
    void OnCached(RewardedVideo video);
}

/// <summary>Reports of one showing. On closing: closed, then video complete and reward verified (true), or reward
/// verified (false) and skipped.</summary>
public interface IRewardedVideoShowListener
{
    void OnRenderFailed(int code, string message);
    void OnShown();
    void OnBarClicked();
    void OnClosed();
    void OnVideoComplete();
    void OnVideoError(int code, string message);
    void OnRewardVerified(bool verified);
    void OnRewardVerificationFailed();
    void OnSkipped();
    void OnWaterfallFillFailed(string message);
    void OnShowFailed(int code, string message);
}

public sealed class AdManager
{
    private readonly AdSdk _sdk;

    internal AdManager(AdSdk sdk) => _sdk = sdk;

    public RewardedVideoOptions GetRewardedVideoOptions(bool muted) => new() { Muted = muted };

    /// <summary>Starts a load; the listener hears about it on later frames, never inside this call.</summary>
    public void LoadRewardedVideo(RewardedVideoRequest request, IRewardedVideoLoadListener listener)
    {
        if (request == null) throw new ArgumentNullException(nameof(request));
        if (listener == null) throw new ArgumentNullException(nameof(listener));
        _sdk.Runtime.QueueLoad(new PendingLoad(request, listener, _sdk.Engine.Time.FrameCount));
    }
}

internal sealed class PendingLoad
{
    public readonly RewardedVideoRequest Request;
    public readonly IRewardedVideoLoadListener Listener;
    public readonly int RequestFrame;
    public RewardedVideo Video;
    public int LoadedFrame;

    public PendingLoad(RewardedVideoRequest request, IRewardedVideoLoadListener listener, int frame)
    {
        Request = request;
        Listener = listener;
        RequestFrame = frame;
    }
}

/// <summary>A loaded video: ready once cached, until it has been shown once.</summary>
public sealed class RewardedVideo
{
    private readonly AdSdk _sdk;

    internal RewardedVideo(AdSdk sdk, RewardedVideoRequest request)
    {
        _sdk = sdk;
        Request = request;
    }

    public RewardedVideoRequest Request { get; }
    public bool IsReady { get; internal set; }
    /// <summary>Shown and not yet closed.</summary>
    public bool IsPlaying { get; internal set; }
    public float SecondsLeft { get; internal set; }

    /// <summary>Price estimate, network slot and network name of the showing, as the service reports them.</summary>
    public string Ecpm => "0";
    public string NetworkSlotId => Request.CodeId;
    public string NetworkName => "stand-in";

    internal IRewardedVideoShowListener Listener;

    /// <summary>Plays the video over the whole window; a video that is not ready reports a show failure.</summary>
    public void Show(IRewardedVideoShowListener listener)
    {
        if (listener == null) throw new ArgumentNullException(nameof(listener));
        if (!IsReady || _sdk.Runtime.Playing != null)
        {
            listener.OnShowFailed(30001, IsReady ? "another video is playing" : "video not ready");
            return;
        }
        IsReady = false;
        IsPlaying = true;
        SecondsLeft = _sdk.VideoSeconds;
        Listener = listener;
        _sdk.Runtime.Play(this);
        listener.OnShown();
    }

    /// <summary>What the close control does: ends the showing and reports it.</summary>
    public void Close() => _sdk.Runtime.Close(this);
}
