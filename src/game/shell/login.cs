// The name is the one the login screen template gives its class.
#pragma warning disable CS8981
using System.Text.Json;
using Juyi.Platform;

namespace Juyi.Shell;

/// <summary>
/// The login screen's component. On its first activation it initialises the compliance kit and the store's login
/// service; the button "登录" logs the player in, reads the user's identifier from the profile and hands it to the
/// kit, whose answer decides: 500 uncovers the game, 1030 shows "o2" (not now, with the hours), anything else
/// leaves the screen as it is. The service's own error shows "o1"; any other failure ends the attempt quietly
/// (one debug-log line), and the player may press "登录" again.
/// </summary>
public class login : Component
{
    public const string 路径 = "UI/登录界面";
    public const string 对象名 = "登录界面";

    /// <summary>The name the store's authorisation overlay shows the player.</summary>
    public const string 游戏名 = "梁山聚义";

    public string clientID;
    public bool useQelLogin = true;
    public string userIdentifier = "";
    public int cnt;
    public GameObject o1;
    public GameObject o2;

    private static StoreLogin 登录服务 => StoreLogin.Current;
    private static ComplianceKit 防沉迷服务 => ComplianceKit.Current;

    // The overlays start hidden in the template, so they are found by path rather than by an active search.
    protected override void Awake()
    {
        o1 = Node.Find("o1")?.GameObject;
        o2 = Node.Find("o2")?.GameObject;
        按钮("栏/登录行/登录", 登录);
        按钮("栏/退出行/退出", exit);
        按钮("o1/关闭", () => cls(1));
        按钮("o2/关闭", () => cls(2));
        按钮("o2/重新认证", 重新认证);
    }

    private void 按钮(string 位置, Action 动作)
    {
        var 按钮 = Node.FindPath(位置)?.GameObject.GetComponent<Button>();
        if (按钮 != null) 按钮.Click += 动作;
    }

    protected override void Start() => 防沉迷();

    public void 防沉迷()
    {
        clientID ??= 部署设置.读取().clientID;
        防沉迷服务.Init(clientID, false, false, false, 收到消息, e => Engine.Current.Log.Info("login: compliance kit error ignored: " + e.Message));
        登录服务.Init(clientID, 游戏名);
    }

    public void 登录() => _ = dlAsync();

    /// <summary>Resumes on the main thread after each wait (the engine's context); never faults.</summary>
    public async Task dlAsync()
    {
        try
        {
            await 登录服务.LoginAsync();
            var 资料 = await 登录服务.GetUserProfileAsync();
            if (IsDestroyed) return;
            using var 文档 = JsonDocument.Parse(资料.ToJson());
            userIdentifier = 文档.RootElement.GetProperty("unionid").ToString();
            验证();
        }
        catch (StoreLoginException e)
        {
            Engine.Current?.Log.Info($"login: the login service refused ({e.Code}): {e.Message}");
            if (!IsDestroyed) o1?.SetActive(true);
        }
        catch (Exception e)
        {
            Engine.Current?.Log.Info($"login: attempt dropped: {e.GetType().Name}: {e.Message}");
        }
    }

    public void 验证() => 防沉迷服务.Startup(useQelLogin, userIdentifier);

    public void cls(int id)
    {
        if (id == 1) o1?.SetActive(false);
        else if (id == 2) o2?.SetActive(false);
    }

    /// <summary>The real-name answer was wrong: the kit forgets it and asks again, as a store account lets one correct it.</summary>
    public void 重新认证()
    {
        o2?.SetActive(false);
        防沉迷服务.ResetAge(userIdentifier);
        验证();
    }

    public void exit() => Engine.Current.Quit();

    /// <summary>The login screen while it covers the game, or none.</summary>
    public static login 挡住的() => Engine.Current?.Scene.Find(对象名)?.GetComponent<login>();

    /// <summary>Esc on the login screen: cancels the store's authorisation, else closes the notice that is open, the
    /// newer one first.</summary>
    public void 关闭提示()
    {
        if (登录服务.Asking)
        {
            登录服务.Cancel();
            return;
        }
        var 提示 = o2 is { ActiveSelf: true } ? o2 : o1 is { ActiveSelf: true } ? o1 : null;
        // Its own close button, so the key sounds and acts as the click does.
        提示?.Node.Find("关闭")?.GameObject.GetComponent<Button>()?.Press();
    }

    /// <summary>The compliance kit's answer.</summary>
    public void 收到消息(ComplianceMessage 消息)
    {
        if (IsDestroyed) return;
        switch (消息.Code)
        {
            case ComplianceKit.CodeOutsideHours:
                o2?.SetActive(true);
                break;
            case ComplianceKit.CodeMayPlay:
                GameObject.SetActive(false);
                break;
        }
    }
}
