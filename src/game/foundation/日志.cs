using System.Numerics;
using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>
/// The message log popup "UI/日志": each message is a line from "UI/功能/日志" under "日志列表", coloured by what
/// it tells (index 0 green, gains; 1 orange, warnings; 2 red, losses; 3 pale, the rest), gone five seconds later. While active it
/// hears the messages sent as <see cref="日志消息"/> under <see cref="事件名"/>, and the warnings sent as
/// <see cref="警告消息"/> under <see cref="警告事件名"/>, which it marks as told.
/// </summary>
public class 日志 : 面板基类
{
    public const string 路径 = "UI/日志";
    public const string 行路径 = "UI/功能/日志";
    /// <summary>The event centre's name for messages to the log.</summary>
    public const string 事件名 = "日志";
    /// <summary>The event centre's name for warnings the player must see: one that no popup told waits for the home screen.</summary>
    public const string 警告事件名 = "日志.警告";

    /// <summary>Green for gains, orange for warnings, red for losses, pale for the rest; other pages that repeat a
    /// message use them too.</summary>
    public static readonly string[] 消息颜色 = { "#18ff00", "#ff9600", "#ff5a4a", "#f0e6d2" };

    /// <summary>The colour indices by what a message tells.</summary>
    public const int 收益 = 0, 警告 = 1, 损失 = 2, 中性 = 3;

    public string[] 颜色 = (string[])消息颜色.Clone();

    private ScreenBand _带;

    protected override void OnEnable()
    {
        放进消息带();
        事件.单例.添加监听事件<日志消息>(事件名, 收到);
        事件.单例.添加监听事件<警告消息>(警告事件名, 收到警告);
    }

    protected override void OnDisable()
    {
        事件.单例.移除监听事件<日志消息>(事件名, 收到);
        事件.单例.移除监听事件<警告消息>(警告事件名, 收到警告);
    }

    // The same strip the advertising service's toasts use, so neither ever covers a title, hint or control; it
    // moves when a page that covers the status bar comes or goes, messages already showing with it.
    protected override void Update()
    {
        if (游戏资料.当前消息带() != _带) 放进消息带();
    }

    private void 放进消息带()
    {
        _带 = 游戏资料.当前消息带();
        _带.Apply(获取对象["日志窗"]);
    }

    private void 收到(日志消息 消息) => 更新日志(消息.文字, 消息.颜色);

    private void 收到警告(警告消息 消息)
    {
        更新日志(消息.文字, 1);
        消息.已告知 = true;
    }

    public void 更新日志(string str, int v)
    {
        var 行 = 加载资源.单例.加载<GameObject>(行路径);
        行.Node.SetParent(获取对象["日志列表"]);
        行.Node.LocalScale = Vector3.One;
        var 文字 = 行.GetComponent<Label>();
        文字.RichText = true;
        文字.Text = "<color=" + 颜色[v] + ">" + str + "</color>";
        行.AddComponent<日志组件>().初始化();
    }
}

/// <summary>Destroys its line once five seconds have passed, counted only after <see cref="初始化"/>.</summary>
public class 日志组件 : Component
{
    public bool 计时;
    public float f;

    public void 初始化()
    {
        f = 0;
        计时 = true;
    }

    // The test comes before the addition: a line goes on the first frame that begins with five seconds behind it.
    protected override void Update()
    {
        if (!计时) return;
        if (f >= 5.0f)
        {
            GameObject.Destroy();
            return;
        }
        f += Engine.Current.Time.DeltaTime;
    }
}

/// <summary>One message for the log: its text and its colour index (<see cref="日志.收益"/>, 警告, 损失, 中性).</summary>
public readonly record struct 日志消息(string 文字, int 颜色);

/// <summary>A warning on its way to the player; whoever shows it marks it told, so the sender knows to keep it if none did.</summary>
public sealed class 警告消息(string 文字)
{
    public string 文字 { get; } = 文字;
    public bool 已告知 { get; set; }
}
