/*
 * Checks how command-line text becomes a 程序选项, or an error message and no options. Each case is
 * split into arguments by 拆 and parsed with 环境 in place of the real environment, so results do not
 * depend on the machine. The last theory calls 默认数据目录 directly.
 */
using Juyi.Shell;

public class 程序选项测试
{
    /// <summary>
    /// Only HOME is set; XDG_DATA_HOME comes back null, which leads to the default under
    /// /home/甲/.local/share.
    /// </summary>
    private static string 环境(string 名称) => 名称 switch { "HOME" => "/home/甲", _ => null };

    [Theory]
    [InlineData("", "/home/甲/.local/share/juyi", null, 540, 1080, false, null)]
    [InlineData("--data-dir /tmp/d --seed -7 --window 720x1280 --headless --script s.txt", "/tmp/d", -7, 720, 1280, true, "s.txt")]
    [InlineData("--window 1080X2160", "/home/甲/.local/share/juyi", null, 1080, 2160, false, null)]
    public void 合法选项(string 参数, string 数据目录, int? 种子, int 宽, int 高, bool 无窗口, string 脚本)
    {
        var 选项 = 程序选项.解析(拆(参数), out var 错误, 环境);
        Assert.Null(错误);
        Assert.Equal((数据目录, 种子, 宽, 高, 无窗口, 脚本), (选项.数据目录, 选项.种子, 选项.窗口宽, 选项.窗口高, 选项.无窗口, 选项.脚本));
    }

    /// <summary>
    /// In 0x1080 the width is zero, not a hex prefix, and fails like the negative one; =1 fails for
    /// its empty name.
    /// </summary>
    [Theory]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--window 540", "--window")]
    [InlineData("--window 0x1080", "--window")]
    [InlineData("--window -540x1080", "--window")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--script", "--script")]
    [InlineData("--fast", "--fast")]
    [InlineData("--set", "--set")]
    [InlineData("--set login.fail", "--set")]
    [InlineData("--set =1", "--set")]
    public void 错误选项_一行说明且不返回选项(string 参数, string 提到)
    {
        Assert.Null(程序选项.解析(拆(参数), out var 错误, 环境));
        Assert.Contains(提到, 错误);
        Assert.DoesNotContain('\n', 错误);
    }

    [Fact]
    public void 不登录与运行设置_按给出的顺序()
    {
        // Each pair splits at its first =, so 名=a=b gives the value a=b and 空= an empty one.
        var 选项 = 程序选项.解析(拆("--no-login --set compliance.code=1030 --set 名=a=b --set 空="), out var 错误, 环境);
        Assert.Null(错误);
        Assert.True(选项.不登录);
        Assert.Equal(new[] { ("compliance.code", "1030"), ("名", "a=b"), ("空", "") }, 选项.设置.Select(p => (p.Key, p.Value)));
        Assert.False(程序选项.解析(拆(""), out _, 环境).不登录);
    }

    [Theory]
    [InlineData("/xdg", "/xdg/juyi")]
    [InlineData("relative/xdg", "/home/甲/.local/share/juyi")]
    [InlineData("", "/home/甲/.local/share/juyi")]
    public void 默认数据目录_遵从绝对的XDG_DATA_HOME(string xdg, string 期望) =>
        Assert.Equal(期望, 程序选项.默认数据目录(n => n == "XDG_DATA_HOME" ? xdg : 环境(n)));

    /// <summary>
    /// Dropping empty entries turns "" into no arguments instead of one empty argument.
    /// </summary>
    private static string[] 拆(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
