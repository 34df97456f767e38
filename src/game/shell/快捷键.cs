using Juyi.Platform;
using Microsoft.Xna.Framework.Input;
using Juyi.Battle;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>
/// The keyboard of the whole game, heard through the input service's "按下" event: Esc closes the top page or
/// goes back one (the top-most panel that takes it, see <see cref="面板基类.返回"/>), Enter confirms a question,
/// Space and 1 to 4 pause and set the speed of a running battle through its speed buttons, the arrows pan its field, F11 switches full
/// screen. Every key presses the same button a click would.
/// </summary>
public static class 快捷键
{
    public static void 安装()
    {
        输入.单例.是否开启检测(true);
        事件.单例.添加监听事件<Keys>("按下", 按下);
    }

    public static void 按下(Keys 键)
    {
        Engine.Current.Log.Info("key " + 键);
        // The login screen covers the game: keys must not reach the panels under it. Esc closes its notice.
        var 登录 = login.挡住的();
        if (登录 != null && 键 != Keys.F11)
        {
            if (键 == Keys.Escape) 登录.关闭提示();
            return;
        }
        switch (键)
        {
            case Keys.Escape:
                返回();
                break;
            case Keys.Enter:
                确认框.当前?.按下("确认");
                break;
            case Keys.F11:
                游戏设置.切换全屏();
                break;
            default:
                int 档 = 倍速档(键);
                var 方向 = 平移方向(键);
                if (档 < 0 && 方向 == System.Numerics.Vector2.Zero) break;
                // Only a battle that is running and not under a question or its result hears these.
                var zd = UI.单例.获取面板<战斗>(战斗.路径);
                if (zd == null || zd.已结束 || 确认框.当前 != null) break;
                if (档 >= 0) zd.按键(档);
                else zd.平移(方向);
                break;
        }
    }

    /// <summary>Space is 0 (pause or go on), 1 to 4 the four speeds; -1 for any other key.</summary>
    public static int 倍速档(Keys 键) => 键 switch
    {
        Keys.Space => 0,
        Keys.D1 or Keys.NumPad1 => 1,
        Keys.D2 or Keys.NumPad2 => 2,
        Keys.D3 or Keys.NumPad3 => 3,
        Keys.D4 or Keys.NumPad4 => 4,
        _ => -1,
    };

    /// <summary>The arrow keys pan a battle's field that way (x right, y down); any other key does not.</summary>
    public static System.Numerics.Vector2 平移方向(Keys 键) => 键 switch
    {
        Keys.Left => new(-1, 0),
        Keys.Right => new(1, 0),
        Keys.Up => new(0, -1),
        Keys.Down => new(0, 1),
        _ => System.Numerics.Vector2.Zero,
    };

    /// <summary>From the pop-up layer down, each layer's newest panel first: the first panel that takes Esc has it.</summary>
    public static void 返回()
    {
        var ui = UI.单例;
        foreach (var 层 in new[] { ui.弹层, ui.上层, ui.中层, ui.底层 })
            for (int i = 层.ChildCount - 1; i >= 0; i--)
            {
                var 对象 = 层.GetChild(i).GameObject;
                if (对象.IsGoing || !对象.ActiveInHierarchy) continue;
                var 面板 = 对象.GetComponent<面板基类>();
                if (面板 != null && 面板.返回()) return;
            }
    }
}
