using Juyi.Platform;
using Microsoft.Xna.Framework.Input;

namespace Juyi.Foundation;

/// <summary>
/// Turns key presses and releases into the event centre's "按下" and "抬起", with the key as argument. Only while
/// <see cref="开启"/> is on does the per-frame step poll, and then only the keys a player uses on a desktop: back
/// (Escape), confirm (Enter), pause (Space), the four battle speeds (1 to 4, on the main row or the number pad),
/// full screen (F11) and the four arrows. The startup turns it on for the whole run.
/// </summary>
public class 输入 : 普通单例<输入>
{
    public static readonly Keys[] 检测的键 =
    {
        Keys.Escape, Keys.Enter, Keys.Space, Keys.D1, Keys.D2, Keys.D3, Keys.D4,
        Keys.NumPad1, Keys.NumPad2, Keys.NumPad3, Keys.NumPad4, Keys.F11, Keys.Left, Keys.Right, Keys.Up, Keys.Down,
    };

    public bool 开启;

    public 输入() => monom.单例.添加更新事件(更新事件);

    public void 是否开启检测(bool 是否开启) => 开启 = 是否开启;

    private void 更新事件()
    {
        if (!开启) return;
        foreach (var 键 in 检测的键) 检测键盘按下(键);
    }

    private void 检测键盘按下(Keys 键)
    {
        var 键盘 = Engine.Current.Keyboard;
        if (键盘.WentDown(键)) 事件.单例.触发事件("按下", 键);
        if (键盘.WentUp(键)) 事件.单例.触发事件("抬起", 键);
    }
}
