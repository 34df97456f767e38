using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;

namespace Juyi.Platform;

/// <summary>The login service's own error: a refused or cancelled login, a bad client identifier, no session.</summary>
public sealed class StoreLoginException : Exception
{
    public const int NotInitialised = 1001;
    public const int BadClientId = 1002;
    public const int Cancelled = 1003;
    public const int Refused = 1004;
    public const int NotLoggedIn = 1005;

    public StoreLoginException(int code, string message) : base(message) => Code = code;

    public int Code { get; }
}

/// <summary>The logged-in user as the service describes them; <see cref="ToJson"/> is the service's own form.</summary>
public sealed class StoreUserProfile
{
    internal StoreUserProfile(string unionId, string nickname)
    {
        UnionId = unionId;
        Nickname = nickname;
    }

    /// <summary>The user's identifier across this publisher's games; null when the service gave none.</summary>
    public string UnionId { get; }
    public string Nickname { get; }

    public string ToJson()
    {
        using var text = new MemoryStream();
        using (var w = new Utf8JsonWriter(text))
        {
            w.WriteStartObject();
            if (UnionId != null) w.WriteString("unionid", UnionId);
            w.WriteString("nickname", Nickname);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(text.ToArray());
    }
}

/// <summary>
/// Stand-in for a game store's account login, which this machine does not have. It behaves the way the game
/// expects such a service to: initialised with the game's client identifier, a login that asks the player on the
/// service's own authorisation overlay (above everything) and completes on a later frame with an access token,
/// and the logged-in user's profile, also on a later frame. The local account has an identifier made once per data
/// folder; once the player has authorised this game the service keeps the session, so later logins complete
/// without asking. Every completion is on the main thread.
///
/// Stored settings: <see cref="FailKey"/> = 1 makes every login fail with the service's error, and
/// <see cref="NoUnionIdKey"/> = 1 gives a profile without "unionid".
/// </summary>
public sealed class StoreLogin
{
    public const string FailKey = "login.fail";
    public const string NoUnionIdKey = "login.no_unionid";
    /// <summary>The local account's identifier, 32 hexadecimal digits.</summary>
    public const string UnionIdKey = "login.unionid";
    /// <summary>The client identifier the player has authorised (the kept session).</summary>
    public const string SessionKey = "login.session";

    private readonly Engine _engine;
    private LoginRuntime _runtime;
    private bool _loggedIn;

    private StoreLogin(Engine engine) => _engine = engine;

    /// <summary>The service of the running engine, made on first use.</summary>
    public static StoreLogin Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null) return null;
            var service = engine.GetService<StoreLogin>();
            if (service == null)
            {
                service = new StoreLogin(engine);
                engine.SetService(service);
            }
            return service;
        }
    }

    public string ClientId { get; private set; }
    /// <summary>The name the authorisation overlay shows the player (the client identifier when none was given).</summary>
    public string AppName { get; private set; }
    public bool Initialised { get; private set; }

    /// <summary>The authorisation overlay is up, waiting for the player.</summary>
    public bool Asking => _runtime is { Asking: true };

    internal Engine Engine => _engine;

    /// <summary>Answers the open authorisation overlay with no, as its "取消" does; nothing when none is open.</summary>
    public void Cancel() => _runtime?.Cancel();

    public void Init(string clientId, string appName = null)
    {
        ClientId = clientId;
        AppName = string.IsNullOrEmpty(appName) ? clientId : appName;
        Initialised = true;
        _engine.Log.Info("login: initialised (stand-in)");
    }

    /// <summary>A client identifier as the service issues them: 18 lowercase letters and digits.</summary>
    public static bool IsClientId(string id) =>
        id is { Length: 18 } && id.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    /// <summary>Logs the user in; yields an access token, or fails with <see cref="StoreLoginException"/>.</summary>
    public Task<string> LoginAsync()
    {
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        StoreLoginException refusal =
            !Initialised ? new(StoreLoginException.NotInitialised, "the login service is not initialised")
            : !IsClientId(ClientId) ? new(StoreLoginException.BadClientId, $"'{ClientId}' is not a client identifier (18 lowercase letters and digits)")
            : _engine.Settings.GetInt(FailKey, 0) == 1 ? new(StoreLoginException.Refused, "the store refused the login")
            : null;
        if (refusal != null)
        {
            Runtime.Later(() => Fail(done, refusal));
            return done.Task;
        }
        if (_engine.Settings.GetString(SessionKey) == ClientId)
        {
            Runtime.Later(() => Succeed(done));
            return done.Task;
        }
        Runtime.Ask(AppName, Nickname(UnionId()), authorised =>
        {
            if (!authorised)
            {
                Fail(done, new StoreLoginException(StoreLoginException.Cancelled, "the player cancelled the login"));
                return;
            }
            _engine.Settings.SetString(SessionKey, ClientId);
            Runtime.Later(() => Succeed(done));
        });
        return done.Task;
    }

    /// <summary>The logged-in user's profile, on a later frame; fails when nobody has logged in this run.</summary>
    public Task<StoreUserProfile> GetUserProfileAsync()
    {
        var done = new TaskCompletionSource<StoreUserProfile>(TaskCreationOptions.RunContinuationsAsynchronously);
        Runtime.Later(() =>
        {
            if (!_loggedIn)
            {
                done.SetException(new StoreLoginException(StoreLoginException.NotLoggedIn, "nobody is logged in"));
                return;
            }
            string id = UnionId();
            bool withId = _engine.Settings.GetInt(NoUnionIdKey, 0) != 1;
            done.SetResult(new StoreUserProfile(withId ? id : null, Nickname(id)));
        });
        return done.Task;
    }

    private void Succeed(TaskCompletionSource<string> done)
    {
        _loggedIn = true;
        _engine.Log.Info("login: logged in");
        done.SetResult(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant());
    }

    private void Fail(TaskCompletionSource<string> done, StoreLoginException e)
    {
        _engine.Log.Info($"login: failed {e.Code} {e.Message}");
        done.SetException(e);
    }

    /// <summary>The local account's identifier, made on first use and kept in the data folder's settings.</summary>
    private string UnionId()
    {
        var id = _engine.Settings.GetString(UnionIdKey);
        if (id is { Length: 32 } && id.All(Uri.IsHexDigit)) return id;
        id = RandomNumberGenerator.GetHexString(32, lowercase: true);
        _engine.Settings.SetString(UnionIdKey, id);
        return id;
    }

    private static string Nickname(string unionId) => "本机玩家" + unionId[..4].ToUpperInvariant();

    internal LoginRuntime Runtime
    {
        get
        {
            if (_runtime == null || _runtime.IsDestroyed || _runtime.GameObject.IsDestroyed)
            {
                var go = new GameObject("登录服务", _engine.Scene) { SurvivesSceneSwitch = true };
                _runtime = go.AddComponent<LoginRuntime>();
                _runtime.Service = this;
            }
            return _runtime;
        }
    }
}

/// <summary>The login stand-in's per-frame work: completions due on later frames, and the authorisation overlay.</summary>
internal sealed class LoginRuntime : Component
{
    private static readonly Color Backdrop = new(0, 0, 0, 0.72f);
    private static readonly Color CardColour = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Ink = new(0.13f, 0.14f, 0.17f);
    private static readonly Color Grey = new(0.45f, 0.47f, 0.52f);
    private static readonly Color Accent = new(0.11f, 0.45f, 0.93f);

    internal StoreLogin Service;
    private NextFrameWork _later;
    private GameObject _overlay;

    public bool Asking => _overlay is { IsDestroyed: false, DestroyRequested: false };

    /// <summary>Runs on the frame after this one, never inside the call that asked.</summary>
    public void Later(Action work) => (_later ??= new NextFrameWork(Service.Engine)).Add(work);

    protected internal override void Update()
    {
        _later?.Run();
    }

    /// <summary>The service's authorisation overlay; the answer is given once, then the overlay goes.</summary>
    private Action _cancel;

    public void Cancel()
    {
        if (Asking) _cancel?.Invoke();
    }

    public void Ask(string appName, string nickname, Action<bool> answer)
    {
        if (Asking)
        {
            answer(false);
            return;
        }
        var root = ServiceViews.Overlay("登录授权", Backdrop);
        _overlay = root;
        var card = ServiceViews.Card("授权卡片", root.Node, 860, CardColour).Node;
        ServiceViews.Line(card, "标题", "账号授权", 64, Ink, 50, 100);
        ServiceViews.Line(card, "说明", $"“{appName}”\n申请用你的账号登录，\n并获取你的昵称和用户标识。", 38, Grey, 160, 180);
        var account = ServiceViews.Box("账号", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 350), new Vector2(-60, 500),
            new Color(0.91f, 0.93f, 0.97f), 20).Node;
        var name = ServiceViews.Text("账号名", account, "本机账号：" + nickname, 44, Ink);
        name.Wrap = false;
        name.Overflow = TextOverflow.Shrink;
        bool answered = false;
        void Give(bool ok)
        {
            if (answered) return;
            answered = true;
            root.Destroy();
            answer(ok);
        }
        ServiceViews.Button(card, "授权登录", 0, 1, 560, 120, Accent, Color.White, () => Give(true));
        ServiceViews.Button(card, "取消", 0, 1, 710, 100, new Color(0.88f, 0.89f, 0.91f), Ink, () => Give(false));
        _cancel = () => Give(false);
    }

}
