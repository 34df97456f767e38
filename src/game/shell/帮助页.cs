using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>The help page "UI/帮助", reachable from the hall and the settings; its text is the one of the title
/// screen's help, kept once in text/帮助.</summary>
public class 帮助页 : 面板基类
{
    public const string 路径 = "UI/帮助";
    public const string 正文路径 = "text/帮助";

    /// <summary>The help text, the key list included; empty when the file is missing.</summary>
    public static string 正文() => Engine.Current.Resources.Exists(正文路径) ? Engine.Current.Resources.LoadText(正文路径).TrimEnd() : "";

    private bool _已填;

    // Filled as soon as the page exists, so its first frame already shows the text.
    protected override void OnEnable()
    {
        if (_已填) return;
        _已填 = true;
        var 标签 = 获取UI<Label>("正文");
        if (标签 != null) 标签.Text = 正文();
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "关闭") UI.单例.隐藏面板(路径);
    }
}
