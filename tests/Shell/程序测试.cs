
/// <summary>
/// Tests the program from its command line: each test starts it with arguments, then compares the
/// exit code, the output and the error text. Scripts, settings and copied resources live in a
/// temporary folder with a random name. xUnit builds a new instance for every test case, so the
/// constructor makes that folder and Dispose removes it with all its contents, and no case sees
/// another's data. Runs within one test share state only when they are given the same data folder,
/// which is how a restart is played out.
/// </summary>
public class 程序测试 : IDisposable
{
    private readonly string _目录 = Path.Combine(Path.GetTempPath(), "juyi-program-" + Guid.NewGuid().ToString("N"));

    public 程序测试() => Directory.CreateDirectory(_目录);

    public void Dispose() => Directory.Delete(_目录, true);

    [Fact]
    public void 无窗口脚本_打开帮助切换音乐_重启后仍是关()
    {
        // One script serves both runs: it prints the music button's text, clicks it and prints the
        // text again. Run one goes from on to off; run two must begin at off, which it can only
        // have read from the data folder, and so ends at on.
        var 脚本 = Path.Combine(_目录, "音乐.txt");
        File.WriteAllText(脚本, "wait-for 1\nclick 1\nprint 4\nclick 4\nprint 4\nquit\n");
        var 数据 = Path.Combine(_目录, "数据");

        var 第一次 = 程序.运行("--headless", "--no-login", "--data-dir", 数据, "--script", 脚本);
        // The program's error text is the assertion's message, so a failed script step can be read
        // in the test report.
        Assert.True(第一次.退出码 == 0, 第一次.错误);
        Assert.Equal("音乐：开\n音乐：关\n", 第一次.输出);

        var 第二次 = 程序.运行("--headless", "--no-login", "--data-dir", 数据, "--script", 脚本);
        Assert.Equal(0, 第二次.退出码);
        Assert.Equal("音乐：关\n音乐：开\n", 第二次.输出);
    }

    // Each line of a script is one step; the run passes only if every step finds what it looks for.
    [Theory]
    [InlineData("", "click 登录\nwait-for 授权登录\nclick 授权登录\nwait-for 成年\nclick 成年\nwait 6\nclick 0\nwait-for 存档一", "")]
    [InlineData("login.fail=1", "click 登录\nwait-for o1\nprint o1/页面/页标题\nclick o1/关闭\nwait 2\nclick 登录\nwait-for o1", "登录失败\n")]
    [InlineData("compliance.code=1030", "click 登录\nwait-for 授权登录\nclick 授权登录\nwait-for o2\nprint o2/页面/页标题\nclick o2/关闭", "现在不能进入游戏\n")]
    [InlineData("compliance.code=1000", "click 登录\nwait-for 授权登录\nclick 授权登录\nwait 20\nwait-for 登录界面\nclick 登录", "")]
    public void 无窗口脚本_登录画面的每条路(string 设置, string 步骤, string 输出)
    {
        var 脚本 = Path.Combine(_目录, "登录.txt");
        // Every case starts at the login button and ends with quit; the steps in between are the
        // case's own path. Only print steps are expected in the output, so a case without one
        // expects none.
        File.WriteAllText(脚本, "wait-for 登录\n" + 步骤 + "\nquit\n");
        var 参数 = new List<string> { "--headless", "--data-dir", Path.Combine(_目录, "数据"), "--script", 脚本 };
        // An empty setting means the run gets no --set at all, rather than one with an empty
        // value.
        if (设置 != "") 参数.AddRange(new[] { "--set", 设置 });
        var r = 程序.运行(参数.ToArray());
        Assert.True(r.退出码 == 0, r.错误);
        Assert.Equal(输出, r.输出);
        // A run's setting is not written into the stored settings.
        if (设置 != "") Assert.DoesNotContain(设置.Split('=')[0], File.ReadAllText(Path.Combine(_目录, "数据", "settings.json")));
    }

    [Theory]
    [InlineData("--headless --script 没有的文件.txt", 2)]
    [InlineData("--window 12", 2)]
    [InlineData("frobnicate", 2)]
    [InlineData("--set nokey", 2)]
    public void 错误的命令行_一行说明_非零退出(string 参数, int 退出码)
    {
        // The line is cut at each space, so no argument in these cases may contain one.
        var r = 程序.运行(参数.Split(' '));
        Assert.Equal(退出码, r.退出码);
        Assert.StartsWith("juyi: ", r.错误);
        // The complaint belongs on the error stream alone; standard output stays empty for
        // whatever reads it.
        Assert.Empty(r.输出);
    }

    [Fact]
    public void 版本与帮助_不开窗口_零退出()
    {
        var 版本 = 程序.运行("--version");
        Assert.Equal(0, 版本.退出码);
        // The commit part is optional, so a build without that information passes too.
        Assert.Matches(@"^juyi \d+\.\d+\.\d+( \(commit [0-9a-f]{7,12}\))?\n$", 版本.输出);

        var 帮助 = 程序.运行("help");
        foreach (var 参数 in new[] { "--help", "-h" })
        {
            var r = 程序.运行(参数);
            // Comparing the pair checks the zero exit code and that both spellings print the same
            // text as the help command.
            Assert.Equal((0, 帮助.输出), (r.退出码, r.输出));
        }
        foreach (var 词 in new[] { "--data-dir", "--headless", "--script", "--version", "juyi validate", "juyi saves", "juyi simulate", "juyi balance" })
            Assert.Contains(词, 帮助.输出);
    }

    // Without a display the window library would fall back to drawing nowhere and the game run unseen for ever.
    // The window is made while the engine and the script are read on another core: a start that fails on its own
    // is told, and its exit code given, rather than the display it never got to.
    [Theory]
    [InlineData(null, null, 1, "juyi: no display to show a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)")]
    [InlineData(":987", null, 1, "juyi: the display ':987' does not answer")]
    [InlineData(null, "没有.txt", 2, "juyi: {dir}/没有.txt: no such file")]
    [InlineData(":987", "没有.txt", 2, "juyi: {dir}/没有.txt: no such file")]
    public void 没有显示_一句说明_非零退出(string 显示, string 脚本, int 退出码, string 说明)
    {
        // A null stands for a variable that is not set, as the first case's message shows. The
        // video driver is cleared as well, so that a choice inherited from the test machine cannot
        // decide the outcome.
        var 环境 = new Dictionary<string, string> { ["DISPLAY"] = 显示, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };
        // There is no --headless here, since the case is about a start that wants a window.
        var 参数 = new List<string> { "--no-login", "--data-dir", Path.Combine(_目录, "数据") };
        if (脚本 != null) 参数.AddRange(new[] { "--script", Path.Combine(_目录, 脚本) });
        var r = 程序.运行(环境, 参数.ToArray());
        Assert.Equal(退出码, r.退出码);
        // Other text may reach the error stream, so only the program's own lines are counted.
        // There must be exactly one: with both a dead display and a missing script, the script's
        // message is given and the display's is not.
        var 行 = r.错误.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("juyi: ")).ToArray();
        Assert.Single(行);
        Assert.StartsWith(说明.Replace("{dir}", _目录), 行[0]);
        Assert.Empty(r.输出);
    }

    [Fact]
    public void 失败的脚本步骤_说明找什么_非零退出()
    {
        var 脚本 = Path.Combine(_目录, "坏.txt");
        // The script needs no quit, because the second step fails and that ends the run.
        File.WriteAllText(脚本, "wait-for 1\nclick 没有这个按钮\n");
        var r = 程序.运行("--headless", "--no-login", "--data-dir", Path.Combine(_目录, "数据"), "--script", 脚本);
        Assert.Equal(1, r.退出码);
        Assert.Contains("没有这个按钮", r.错误);
    }

    // What stands in the way, the command, the exit code and what the one line says. {dir} is a fresh folder,
    // {res} a copy of the shipped resources in it; the setups are made by 准备.
    public static TheoryData<string, string, int, string> 坏输入 => new()
    {
        { "", "--headless --no-login --data-dir {dir}/数据 --script /dev/zero", 2, "juyi: /dev/zero: is a device, not a regular file" },
        { "pipe {dir}/脚本", "--headless --no-login --data-dir {dir}/数据 --script {dir}/脚本", 2, "juyi: {dir}/脚本: is a pipe, not a regular file" },
        { "", "--headless --no-login --data-dir {dir}/数据 --script {dir}", 2, "juyi: {dir}: is a folder, not a regular file" },
        { "big {dir}/脚本 2", "--headless --no-login --data-dir {dir}/数据 --script {dir}/脚本", 2, "juyi: {dir}/脚本: is larger than 1 MiB" },
        { "", "--headless --no-login --data-dir {dir}/数据 --script {dir}/没有", 2, "juyi: {dir}/没有: no such file" },
        { "big {dir}/数据/settings.json 3", "--headless --no-login --data-dir {dir}/数据 --script {dir}/提示.txt", 0, "设置文件已损坏" },
        { "deep {res}/xml/战争.xml", "validate {res}", 1, "xml/战争.xml: line 1: malformed XML: elements are nested more than 64 levels deep" },
        { "pipe {res}/xml/兵种.xml", "validate {res}", 1, "xml/兵种.xml: is a pipe, not a regular file" },
        { "zero {res}/UI/首页.xml", "validate {res}", 1, "UI/首页.xml: is a device, not a regular file" },
        { "doctype {res}/UI/队伍.xml", "validate {res}", 1, "UI/队伍.xml: line 1: a <!DOCTYPE> is not allowed" },
        { "script {dir}/脚本 show UI/样式 0", "--headless --no-login --data-dir {dir}/数据 --script {dir}/脚本", 1, "script line 1: show UI/样式 0: UI/样式 is the style sheet, not a template" },
        { "script {dir}/脚本 show UI/没有 1", "--headless --no-login --data-dir {dir}/数据 --script {dir}/脚本", 1, "script line 1: show UI/没有 1: there is no template UI/没有" },
        { "script {dir}/脚本 show UI/功能/日志 3", "--headless --no-login --data-dir {dir}/数据 --script {dir}/脚本", 1, "show UI/功能/日志 3: UI/功能/日志 is not a panel: its root carries no panel class" },
    };

    [Theory]
    [MemberData(nameof(坏输入))]
    public void 坏的输入文件_立即一句说明_不挂起(string 准备, string 参数, int 退出码, string 说明)
    {
        // Placeholders are filled in at run time because the folder's name is random. The resource
        // copy lies inside that folder, so {res}/xml/兵种.xml becomes the folder's res/xml/兵种.xml.
        string 展开(string s) => s.Replace("{dir}", _目录).Replace("{res}", Path.Combine(_目录, "res"));
        // Written for every case, though only the damaged settings case runs it: it waits, then
        // prints the notice the player is shown.
        File.WriteAllText(Path.Combine(_目录, "提示.txt"), "wait 10\nprint 提示\nquit\n");
        // The first word picks the setup, the second is the file it makes, and the rest are its
        // own arguments. An empty setup gives no words and skips the step below.
        var 步 = 展开(准备).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The copy has to come before the setup, which then replaces a single file in an otherwise
        // complete set. Working on a copy keeps the shipped resources untouched.
        if (准备.Contains("{res}")) 复制(游戏夹具.资源目录, Path.Combine(_目录, "res"));
        if (步.Length > 0)
        {
            var 文件 = 步[1];
            Directory.CreateDirectory(Path.GetDirectoryName(文件)!);
            // Clears the copied resource out of the way, as neither mkfifo nor a symbolic link can
            // be made over an existing file. A file that does not exist is no error here.
            File.Delete(文件);
            switch (步[0])
            {
                // Nothing ever writes to this pipe, so a program that simply opened it for reading
                // would wait without end.
                case "pipe": System.Diagnostics.Process.Start("mkfifo", 文件)!.WaitForExit(); break;
                case "zero": File.CreateSymbolicLink(文件, "/dev/zero"); break;
                // The number is in MiB: 2 << 20 is 2,097,152 zero bytes, twice the script limit of
                // 1 MiB.
                case "big": File.WriteAllBytes(文件, new byte[int.Parse(步[2]) << 20]); break;
                case "deep": File.WriteAllText(文件, "<数据>" + string.Concat(Enumerable.Repeat("<a>", 200_000)) + string.Concat(Enumerable.Repeat("</a>", 200_000)) + "</数据>"); break;
                case "script": File.WriteAllText(文件, string.Join(' ', 步[2..]) + "\n"); break;
                case "doctype": File.WriteAllText(文件, "<!DOCTYPE node [<!ENTITY a \"甲\">]><node>&a;</node>"); break;
            }
        }

        var r = 程序.运行(展开(参数).Split(' '));
        Assert.True(r.退出码 == 退出码, $"exit {r.退出码}: {r.输出}{r.错误}");
        // The two streams are joined, so a case states what is said and not on which stream.
        Assert.Contains(展开(说明), r.输出 + r.错误);
    }

    /// <summary>
    /// Copies a folder tree file by file, keeping each path relative to the source. The target
    /// folder is created first because File.Copy does not create it, and folders without files are
    /// not carried over.
    /// </summary>
    private static void 复制(string 源, string 目标)
    {
        foreach (var f in Directory.EnumerateFiles(源, "*", SearchOption.AllDirectories))
        {
            var 到 = Path.Combine(目标, Path.GetRelativePath(源, f));
            Directory.CreateDirectory(Path.GetDirectoryName(到)!);
            File.Copy(f, 到, true);
        }
    }
}
