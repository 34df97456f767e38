using System;
using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Foundation;

/// <summary>
/// The question "UI/确认" on the pop-up layer before a step that cannot be taken back: a text, "确认" and "取消".
/// Enter presses 确认 and Esc 取消, as the buttons do. Whichever is pressed, the question goes first, then its action.
/// </summary>
public class 确认框 : 面板基类
{
    public const string 路径 = "UI/确认";

    private Action _确认, _取消;

    /// <summary>Asks; a question still open is replaced by this one.</summary>
    public static void 询问(string 文字, Action 确认, Action 取消 = null) =>
        UI.单例.显示面板<确认框>(路径, UI层级.弹层, p => p?.设置(文字, 确认, 取消));

    /// <summary>The question on screen, or none.</summary>
    public static 确认框 当前 => UI.单例.获取面板<确认框>(路径);

    public void 设置(string 文字, Action 确认, Action 取消)
    {
        var 标签 = 获取UI<Label>("文字");
        if (标签 != null) 标签.Text = 文字;
        _确认 = 确认;
        _取消 = 取消;
    }

    protected override void 点击(string 名称)
    {
        var 动作 = 名称 switch { "确认" => _确认, "取消" => _取消, _ => null };
        if (名称 != "确认" && 名称 != "取消") return;
        _确认 = _取消 = null;
        UI.单例.隐藏面板(路径);
        动作?.Invoke();
    }

    /// <summary>Esc answers no; nothing under the question takes the key meanwhile.</summary>
    public override bool 返回()
    {
        按下("取消");
        return true;
    }
}
