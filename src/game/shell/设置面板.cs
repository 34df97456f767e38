using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>
/// The settings page "UI/设置", over the title screen or the hall: music and effect volume (the stored floats "音乐"
/// and "音效" the title screen's switches set to 1 or 0), the speed a battle starts at, the size of the interface,
/// colour-blind-friendly side colours and full screen, and the way to the help. Every change is stored at once
/// and applies to what runs now.
/// </summary>
public class 设置面板 : 面板基类
{
    public const string 路径 = "UI/设置";

    private static readonly string[] 倍速名称 = { "上次的速度", "1倍", "2倍", "4倍", "8倍" };

    private bool _已建成;

    protected override void OnEnable()
    {
        if (_已建成) return;
        _已建成 = true;
        var 设置 = Engine.Current.Settings;
        接上("音乐", 设置.GetFloat("音乐", 1f, 0f, 1f), v =>
        {
            音效.单例.设置音量(v);
            刷新();
        });
        接上("音效", 设置.GetFloat("音效", 1f, 0f, 1f), v =>
        {
            音效.单例.改变音效音量(v);
            刷新();
        });
        // While the finger is on the size slider only its label follows it: the page growing or shrinking under
        // the finger would move the slider away from it. The size applies as the finger lets go.
        var 缩放 = 获取UI<Slider>("缩放");
        接上("缩放", 游戏设置.界面缩放, v =>
        {
            if (缩放.Held) 设置文字("缩放文字", 缩放文字(游戏设置.取整缩放((int)v)));
            else 应用缩放(v);
        });
        if (缩放 != null) 缩放.Released += 应用缩放;
        刷新();
    }

    private void 应用缩放(float v)
    {
        游戏设置.界面缩放 = (int)v;
        获取UI<Slider>("缩放")?.SetWithoutNotify(游戏设置.界面缩放);
        刷新();
    }

    private static string 缩放文字(int 百分比) => string.Format("界面大小：{0}%", 百分比);

    private void 接上(string 名称, float 值, System.Action<float> 变了)
    {
        var 滑条 = 获取UI<Slider>(名称);
        if (滑条 == null) return;
        滑条.SetWithoutNotify(值);
        滑条.ValueChanged += 变了;
    }

    /// <summary>Every label and greyed-out button from the stored settings.</summary>
    public void 刷新()
    {
        var 设置 = Engine.Current.Settings;
        设置文字("音乐文字", string.Format("音乐音量：{0}%", 百分(设置.GetFloat("音乐", 1f, 0f, 1f))));
        设置文字("音效文字", string.Format("音效音量：{0}%", 百分(设置.GetFloat("音效", 1f, 0f, 1f))));
        设置文字("倍速文字", "开战时的速度：" + 倍速名称[游戏设置.开战倍速]);
        for (int i = 0; i < 倍速名称.Length; i++)
        {
            var 按钮 = 获取UI<Button>("开战" + i);
            if (按钮 == null) continue;
            按钮.Interactable = 游戏设置.开战倍速 != i;
            按钮.Selected = 游戏设置.开战倍速 == i;
        }
        设置文字("缩放文字", 缩放文字(游戏设置.界面缩放));
        设置文字("色弱", "色弱友好配色：" + (配色.色弱配色 ? "开" : "关"));
        设置文字("全屏", "全屏：" + (游戏设置.全屏 ? "开" : "关"));
    }

    private static int 百分(float v) => (int)System.MathF.Round(v * 100);

    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "关闭":
                UI.单例.隐藏面板(路径);
                return;
            case "色弱":
                配色.色弱配色 = !配色.色弱配色;
                break;
            case "全屏":
                游戏设置.切换全屏();
                break;
            case "帮助":
                UI.单例.显示面板<帮助页>(帮助页.路径, UI层级.弹层);
                return;
            default:
                if (名称.StartsWith("开战") && int.TryParse(名称[2..], out int 档)) 游戏设置.开战倍速 = 档;
                break;
        }
        刷新();
    }

    private void 设置文字(string 名称, string 文字)
    {
        var 标签 = 获取UI<Label>(名称);
        if (标签 != null) 标签.Text = 文字;
    }
}
