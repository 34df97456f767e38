using System.Numerics;

namespace Juyi.Platform;

/// <summary>What the kit tells the game: a result code and its words.</summary>
public sealed class ComplianceMessage
{
    public int Code { get; init; }
    public string Description { get; init; }
    public string UserIdentifier { get; init; }
}

/// <summary>A fault in how the kit was called, reported through the game's exception callback.</summary>
public sealed class ComplianceException : Exception
{
    public ComplianceException(string message) : base(message) { }
}

/// <summary>
/// Stand-in for a play-time compliance kit, which this machine does not have. It behaves the way the game expects
/// such a kit to: initialised once with the game's identifier, its limits and two callbacks, then started for a
/// logged-in user. The first start for a user identifier shows the kit's own real-name check (here a choice of
/// adult or minor, kept in the stored settings per user identifier); then it reports on the main thread
/// <see cref="CodeMayPlay"/> when the user may play now, or <see cref="CodeOutsideHours"/> when the user is a minor
/// outside the hours minors may play (20:00 to 21:00 on Fridays, Saturdays and Sundays, local clock). With the time
/// limit on, a minor let in is told <see cref="CodeOutsideHours"/> once those hours end; with it off the kit runs
/// no countdown during play.
///
/// Stored setting: <see cref="CodeKey"/> = N reports N at once, without the kit's screen (500, 1030, or any other).
/// </summary>
public sealed class ComplianceKit
{
    public const string CodeKey = "compliance.code";
    /// <summary>Per user identifier: 1 adult, 2 minor.</summary>
    public const string AgeKeyPrefix = "compliance.age.";
    public const int Adult = 1, Minor = 2;

    public const int CodeMayPlay = 500;
    public const int CodeOutsideHours = 1030;

    private readonly Engine _engine;
    private ComplianceRuntime _runtime;
    private Action<ComplianceMessage> _onMessage;
    private Action<Exception> _onException;

    private ComplianceKit(Engine engine) => _engine = engine;

    /// <summary>The kit of the running engine, made on first use.</summary>
    public static ComplianceKit Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null) return null;
            var kit = engine.GetService<ComplianceKit>();
            if (kit == null)
            {
                kit = new ComplianceKit(engine);
                engine.SetService(kit);
            }
            return kit;
        }
    }

    public bool Initialised { get; private set; }
    public string GameId { get; private set; }
    public bool UseTimeLimit { get; private set; }
    public bool UsePaymentLimit { get; private set; }
    public bool ShowSwitchAccount { get; private set; }

    /// <summary>The local clock the hours are read from (tests set another).</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The real-name check is up, waiting for the player.</summary>
    public bool Asking => _runtime is { Asking: true };

    internal Engine Engine => _engine;

    public void Init(string gameId, bool useTimeLimit, bool usePaymentLimit, bool showSwitchAccount,
        Action<ComplianceMessage> onMessage, Action<Exception> onException)
    {
        GameId = gameId;
        UseTimeLimit = useTimeLimit;
        UsePaymentLimit = usePaymentLimit;
        ShowSwitchAccount = showSwitchAccount;
        _onMessage = onMessage;
        _onException = onException;
        Initialised = true;
        _engine.Log.Info("compliance: initialised (stand-in)");
    }

    /// <summary>The hours minors may play: 20:00 to 21:00 on Fridays, Saturdays and Sundays.</summary>
    public static bool MinorMayPlay(DateTime local) =>
        local.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday && local.Hour == 20;

    /// <summary>Checks the user; the answer comes through the message callback on a later frame.</summary>
    public void Startup(bool useStoreLogin, string userIdentifier)
    {
        if (!Initialised)
        {
            Runtime.Later(() => Raise(new ComplianceException("the compliance kit is not initialised")));
            return;
        }
        if (string.IsNullOrEmpty(userIdentifier))
        {
            Runtime.Later(() => Raise(new ComplianceException("no user identifier")));
            return;
        }
        _engine.Log.Info($"compliance: start-up (store login {useStoreLogin})");
        if (_engine.Settings.HasKey(CodeKey))
        {
            int code = _engine.Settings.GetInt(CodeKey, 0);
            Runtime.Later(() => Report(code, userIdentifier));
            return;
        }
        string key = AgeKeyPrefix + userIdentifier;
        int age = _engine.Settings.GetInt(key, 0);
        if (age is Adult or Minor)
        {
            Runtime.Later(() => Decide(age, userIdentifier));
            return;
        }
        if (Asking)
        {
            Runtime.Later(() => Raise(new ComplianceException("the real-name check is already open")));
            return;
        }
        Runtime.AskAge(chosen =>
        {
            _engine.Settings.SetInt(key, chosen);
            Runtime.Later(() => Decide(chosen, userIdentifier));
        });
    }

    /// <summary>
    /// Forgets the user's real-name answer, as a store account's page for correcting its real-name record does;
    /// the next <see cref="Startup"/> for that user asks again.
    /// </summary>
    public void ResetAge(string userIdentifier)
    {
        if (string.IsNullOrEmpty(userIdentifier)) return;
        _engine.Settings.DeleteKey(AgeKeyPrefix + userIdentifier);
        _engine.Log.Info("compliance: real-name answer cleared");
    }

    private void Decide(int age, string userIdentifier)
    {
        if (age == Adult)
        {
            Report(CodeMayPlay, userIdentifier);
            return;
        }
        var now = Clock();
        if (!MinorMayPlay(now))
        {
            Report(CodeOutsideHours, userIdentifier);
            return;
        }
        Report(CodeMayPlay, userIdentifier);
        if (UseTimeLimit) Runtime.WatchUntil(now.Date.AddHours(21), () => Report(CodeOutsideHours, userIdentifier));
    }

    private void Report(int code, string userIdentifier)
    {
        _engine.Log.Info($"compliance: code {code}");
        _onMessage?.Invoke(new ComplianceMessage { Code = code, Description = Describe(code), UserIdentifier = userIdentifier });
    }

    private void Raise(Exception e)
    {
        _engine.Log.Info("compliance: " + e.Message);
        _onException?.Invoke(e);
    }

    private static string Describe(int code) => code switch
    {
        CodeMayPlay => "可以进入游戏",
        CodeOutsideHours => "当前为未成年人不可游戏的时段",
        _ => "防沉迷检查结果 " + code,
    };

    internal ComplianceRuntime Runtime
    {
        get
        {
            if (_runtime == null || _runtime.IsDestroyed || _runtime.GameObject.IsDestroyed)
            {
                var go = new GameObject("防沉迷服务", _engine.Scene) { SurvivesSceneSwitch = true };
                _runtime = go.AddComponent<ComplianceRuntime>();
                _runtime.Kit = this;
            }
            return _runtime;
        }
    }
}

/// <summary>The kit's per-frame work: reports due on later frames, the play-time countdown, the real-name check.</summary>
internal sealed class ComplianceRuntime : Component
{
    private static readonly Color Backdrop = new(0, 0, 0, 0.72f);
    private static readonly Color CardColour = new(0.98f, 0.97f, 0.95f);
    private static readonly Color Ink = new(0.13f, 0.14f, 0.17f);
    private static readonly Color Grey = new(0.42f, 0.44f, 0.48f);
    private static readonly Color Green = new(0.10f, 0.58f, 0.38f);

    internal ComplianceKit Kit;
    private NextFrameWork _later;
    private GameObject _overlay;
    private DateTime? _until;
    private Action _whenOver;

    public bool Asking => _overlay is { IsDestroyed: false, DestroyRequested: false };

    public void Later(Action work) => (_later ??= new NextFrameWork(Kit.Engine)).Add(work);

    public void WatchUntil(DateTime until, Action whenOver)
    {
        _until = until;
        _whenOver = whenOver;
    }

    protected internal override void Update()
    {
        if (_until is { } until && Kit.Clock() >= until)
        {
            _until = null;
            _whenOver();
        }
        _later?.Run();
    }

    // "未成年" locks the folder out of most hours, so it is asked once more on a second page before it counts;
    // "返回" there goes back to the first.
    public void AskAge(Action<int> chosen)
    {
        var root = ServiceViews.Overlay("实名认证", Backdrop);
        _overlay = root;
        var card = ServiceViews.Card("认证卡片", root.Node, 820, CardColour).Node;
        ServiceViews.Line(card, "标题", "实名认证", 64, Ink, 50, 100);
        var first = Page(card, "选择");
        var second = Page(card, "再问");
        second.SetActive(false);
        ServiceViews.Line(first.Node, "说明", "按照防沉迷规定，进入游戏前须完成实名认证。\n未成年人仅可在周五、周六、周日的\n20:00至21:00进入游戏。\n（本机模拟：请选择你的年龄段）", 36, Grey, 170, 360);
        ServiceViews.Line(second.Node, "说明", "确定你未满18周岁吗？\n选择后，只能在周五、周六、周日的\n20:00至21:00进入游戏。\n认证结果可在账号的实名信息里更改。", 36, Grey, 170, 360);
        bool answered = false;
        void Give(int age)
        {
            if (answered) return;
            answered = true;
            root.Destroy();
            chosen(age);
        }
        void Show(bool again)
        {
            first.SetActive(!again);
            second.SetActive(again);
        }
        ServiceViews.Button(first.Node, "成年", 0, 0.5f, 620, 130, Green, Color.White, () => Give(ComplianceKit.Adult));
        ServiceViews.Button(first.Node, "未成年", 0.5f, 1, 620, 130, Light, Ink, () => Show(true));
        ServiceViews.Button(second.Node, "返回", 0, 0.5f, 620, 130, Light, Ink, () => Show(false));
        ServiceViews.Button(second.Node, "确认未成年", 0.5f, 1, 620, 130, Green, Color.White, () => Give(ComplianceKit.Minor));
    }

    private static readonly Color Light = new(0.88f, 0.89f, 0.91f);

    private static GameObject Page(Node card, string name)
    {
        var page = new GameObject(name);
        page.Node.SetParent(card);
        page.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return page;
    }
}
