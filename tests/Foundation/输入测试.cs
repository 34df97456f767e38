/*
 * Tests that key presses and releases become events, but just for the watched keys and while
 * detection is switched on.
 */
using Microsoft.Xna.Framework.Input;
using Juyi.Foundation;

public class 输入测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    [Theory]
    [InlineData(false, Keys.Escape, "")]
    [InlineData(true, Keys.Escape, "按下Escape 抬起Escape")]
    [InlineData(true, Keys.Enter, "按下Enter 抬起Enter")]
    [InlineData(true, Keys.A, "")]
    public void 开启时才把所检测键的按下与抬起变成事件(bool 开启, Keys 键, string 期望)
    {
        var 收到 = new List<string>();
        事件.单例.添加监听事件<Keys>("按下", k => 收到.Add("按下" + k));
        事件.单例.添加监听事件<Keys>("抬起", k => 收到.Add("抬起" + k));
        输入.单例.是否开启检测(开启);
        _夹具.帧();

        // Down and up within one frame: both events fire in that frame.
        _夹具.引擎.Keyboard.Press(键);
        _夹具.引擎.Keyboard.Release(键);
        _夹具.帧();
        // A further frame, so that an event fired twice would show up in the result.
        _夹具.帧();

        Assert.Equal(期望, string.Join(" ", 收到));
    }
}
