public class 程序测试 : IDisposable
{
    private readonly string _目录 = Path.Combine(Path.GetTempPath(), "juyi-program-" + Guid.NewGuid().ToString("N"));

    public 程序测试() => Directory.CreateDirectory(_目录);

    public void Dispose() => Directory.Delete(_目录, true);

    [Fact]
    public void 无窗口脚本_打开帮助切换音乐_重启后仍是关()
    {
        var 脚本 = Path.Combine(_目录, "音乐.txt");
        File.WriteAllText(脚本, "wait-for 1\nclick 1\nprint 4\nclick 4\nprint 4\nquit\n");
        var 数据 = Path.Combine(_目录, "数据");

        var 第一次 = 程序.运行("--headless", "--data-dir", 数据, "--script", 脚本);
        Assert.True(第一次.退出码 == 0, 第一次.错误);
        Assert.Equal("音乐：开\n音乐：关\n", 第一次.输出);

        var 第二次 = 程序.运行("--headless", "--data-dir", 数据, "--script", 脚本);
        Assert.Equal(0, 第二次.退出码);
        Assert.Equal("音乐：关\n音乐：开\n", 第二次.输出);
    }

    [Theory]
    [InlineData("--headless --script 没有的文件.txt", 2)]
    [InlineData("--window 12", 2)]
    [InlineData("frobnicate", 2)]
    public void 错误的命令行_一行说明_非零退出(string 参数, int 退出码)
    {
        var r = 程序.运行(参数.Split(' '));
        Assert.Equal(退出码, r.退出码);
        Assert.StartsWith("juyi: ", r.错误);
        Assert.Empty(r.输出);
    }

    [Fact]
    public void 失败的脚本步骤_说明找什么_非零退出()
    {
        var 脚本 = Path.Combine(_目录, "坏.txt");
        File.WriteAllText(脚本, "wait-for 1\nclick 没有这个按钮\n");
        var r = 程序.运行("--headless", "--data-dir", Path.Combine(_目录, "数据"), "--script", 脚本);
        Assert.Equal(1, r.退出码);
        Assert.Contains("没有这个按钮", r.错误);
    }
}
