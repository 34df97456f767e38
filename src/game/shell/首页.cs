using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>
/// The title screen "UI/首页": the way into the save slots, the help page with the two sound switches, the
/// players' chat group and quitting. Its first activation clears every other panel, so a return from a campaign
/// leaves nothing of it behind.
/// </summary>
public class 首页 : 面板基类
{
    public const string 路径 = UI.首页路径;

    private static Settings 设置 => Engine.Current.Settings;

    private bool _已建成;

    // The help page is active in the template so that its controls get indexed; hiding it as soon as the panel
    // exists (not only at its first frame) keeps it from flashing up for the one frame in between.
    protected override void OnEnable()
    {
        if (_已建成) return;
        _已建成 = true;
        获取对象["帮助"].GameObject.SetActive(false);
        var 正文 = 获取UI<Label>("正文");
        if (正文 != null) 正文.Text = 帮助页.正文();
    }

    protected override void Start()
    {
        UI.单例.隐藏全部面板();
        声音.大厅();
        获取对象["帮助"].GameObject.SetActive(false);
        告知玩家();
    }

    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "0":
                UI.单例.显示面板<面板基类>(游戏界面.存档, UI层级.底层, _ => UI.单例.隐藏面板(路径));
                break;
            case "1":
                显示帮助页面();
                break;
            case "2":
                打开聊天群();
                break;
            case "3":
                确认框.询问("确定退出梁山聚义吗？", Engine.Current.Quit);
                break;
            case "4":
                更新音乐(设置.GetFloat("音乐", 1f, 0f, 1f) == 0 ? 1 : 0);
                break;
            case "5":
                更新音效(设置.GetFloat("音效", 1f, 0f, 1f) == 0 ? 1 : 0);
                break;
            case "6":
                获取对象["帮助"].GameObject.SetActive(false);
                break;
            case "设置":
                UI.单例.显示面板<设置面板>(设置面板.路径, UI层级.上层);
                break;
        }
    }

    /// <summary>Esc closes the help page; on the screen itself it asks whether to quit.</summary>
    public override bool 返回()
    {
        if (获取对象["帮助"].GameObject.ActiveSelf) 按下("6");
        else 按下("3");
        return true;
    }

    public void 显示帮助页面()
    {
        获取对象["帮助"].GameObject.SetActive(true);
        // Only shown: opening the page changes no setting (a value given for this run alone stays unstored).
        显示开关("4", "音乐：", 设置.GetFloat("音乐", 1f, 0f, 1f));
        显示开关("5", "音效：", 设置.GetFloat("音效", 1f, 0f, 1f));
    }

    // Stored through the audio manager, which keeps the same settings and applies them to what plays now.
    public void 更新音乐(float f)
    {
        音效.单例.设置音量(f);
        显示开关("4", "音乐：", f);
    }

    public void 更新音效(float f)
    {
        音效.单例.改变音效音量(f);
        显示开关("5", "音效：", f);
    }

    private void 显示开关(string 名称, string 文字, float f) => 获取UI<Label>(名称).Text = 文字 + (f == 1 ? "开" : "关");

    /// <summary>The players' chat group in the system's browser; when that cannot be done the player reads the
    /// address here, to open it another way.</summary>
    private void 打开聊天群()
    {
        var 链接 = 部署设置.读取().聊天群链接;
        if (UrlOpener.Open(链接)) return;
        Engine.Current.Log.Warn($"could not open the chat-group link {链接}");
        显示提示("没能打开玩家交流群的链接，请用浏览器打开：\n" + 链接);
    }

    private void 显示提示(string 文字)
    {
        var 提示 = 获取UI<Label>("提示");
        if (提示 == null) return;
        提示.Text = 文字 ?? "";
        提示.GameObject.SetActive(文字 != null);
    }

    /// <summary>Notices of the start (a damaged save or settings file) in plain words, once.</summary>
    /// <summary>Notices of the start (a damaged save, a data folder that cannot be used) in plain words, once.</summary>
    private void 告知玩家() => 显示提示(Juyi.Campaign.提示.取出待告知());

    // Warnings that come while the home screen is up (a setting that could not be stored) are added at once.
    protected override void Update()
    {
        var 新的 = Juyi.Campaign.提示.取出待告知();
        if (新的 == null) return;
        var 提示 = 获取UI<Label>("提示");
        显示提示(提示 != null && 提示.GameObject.ActiveSelf && 提示.Text.Length > 0 ? 提示.Text + "\n" + 新的 : 新的);
    }
}
