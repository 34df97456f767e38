using System.Diagnostics;

namespace Juyi.Tests.Save;

/// <summary>The data folder as the program meets it: shared by two running copies, read-only, not a folder.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // file modes and links as Unix has them
public sealed class 数据文件夹测试 : IDisposable
{
    private readonly string _目录 = Path.Combine(Path.GetTempPath(), "juyi-folder-" + Guid.NewGuid().ToString("N"));

    public 数据文件夹测试() => Directory.CreateDirectory(_目录);

    public void Dispose()
    {
        foreach (var d in Directory.GetDirectories(_目录, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
        Directory.Delete(_目录, true);
    }

    private string 写脚本(string 名, string 步骤)
    {
        var 文件 = Path.Combine(_目录, 名 + ".txt");
        File.WriteAllText(文件, 步骤);
        return 文件;
    }

    private const string 新开一局 =
        "wait-for 标题\nclick 0\nwait-for 存档一\nclick 存档{0}\nwait-for 滚动\nwait 2\n" +
        "click-text 宋江的人脉\u3000\u3000每月队伍工资减半\nclick-text 加入宋江的梁山\nwait-for 战争\n";

    private static string 差事(int 次数) => string.Concat(Enumerable.Repeat("click 赚钱\nwait-for 差事\nclick 差事/0\n", 次数));


    /// <summary>Starts the game on its script; the process is killed when the test leaves early.</summary>
    private sealed class 运行中 : IDisposable
    {
        public readonly Process 进程;
        public readonly Task<string> 错误;

        public 运行中(params string[] 参数)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "juyi.dll"));
            foreach (var a in 参数) psi.ArgumentList.Add(a);
            进程 = Process.Start(psi)!;
            错误 = 进程.StandardError.ReadToEndAsync();
        }

        public string 读一行() => 进程.StandardOutput.ReadLine();

        public void Dispose()
        {
            if (!进程.HasExited) 进程.Kill(entireProcessTree: true);
            进程.WaitForExit();
            进程.Dispose();
        }
    }

    private const string 报日期 = "wait 2\nprint 状态栏/右/3\n";

    [Fact]
    public async Task 两个游戏用同一个数据文件夹_后来的一个说明文件夹被占用_什么也不存_先来的进度都在()
    {
        var 数据 = Path.Combine(_目录, "数据");
        // The first copy: a campaign in slot one (then the same one continued), stored, then a long run of money
        // jobs, each a month and a store.
        const string 继续 = "wait-for 标题\nclick 0\nwait-for 存档一\nclick 存档一\nwait-for 战争\n";
        string 甲脚本(int 轮) => 写脚本("甲" + 轮, (轮 == 0 ? string.Format(新开一局, "一") : 继续) + 报日期 + 差事(300) + 报日期 + "quit\n");
        // The second copy, started while the first plays and playing on after it has ended: it continues the same
        // campaign with team clicks and many more jobs. Were it to store, its months would replace the first's.
        var 乙脚本 = 写脚本("乙", 继续
                                 + "click 队伍\nwait-for 队伍位置\nclick 一键上阵\nclick 返回\nwait 2\n" + 差事(1000) + "quit\n");

        for (int 轮 = 0; 轮 < 2; 轮++)
        {
            using var 甲 = new 运行中("--headless", "--no-login", "--seed", "1", "--data-dir", 数据, "--script", 甲脚本(轮));
            Assert.StartsWith("时间：", 甲.读一行());

            var 乙 = 程序.运行("--headless", "--no-login", "--seed", "2", "--data-dir", 数据, "--script", 乙脚本);
            var 甲日期 = 甲.读一行();
            甲.进程.WaitForExit();
            var 甲错误 = await 甲.错误;
            Assert.True(甲.进程.ExitCode == 0, 甲错误);
            Assert.DoesNotContain("not stored", 甲错误);

            // The second copy found the folder taken (so it started while the first ran), said so in its window
            // and on the console, and at every store it skipped.
            Assert.True(乙.退出码 == 0, 乙.错误);
            Assert.Contains("in use by another running copy", 乙.错误);
            Assert.Contains("told the player: 另一个正在运行的游戏正在使用这个数据文件夹，这次游戏不会存档", 乙.错误);
            Assert.Contains("told the player: 这一步没有存档：另一个正在运行的游戏正在使用这个数据文件夹", 乙.错误);

            var 第一行 = 程序.运行("saves", "--data-dir", 数据).输出.Split('\n')[0];
            Assert.Equal("存档一：" + 甲日期.Replace("时间：", ""), 第一行[..第一行.IndexOf(',')]);
        }
    }

    [Fact]
    public void 存档列表在游戏运行时照样能读()
    {
        var 数据 = Path.Combine(_目录, "数据");
        using var 甲 = new 运行中("--headless", "--no-login", "--data-dir", 数据, "--script", 写脚本("甲", string.Format(新开一局, "一") + 报日期 + 差事(6000) + "quit\n"));
        // Far more work than the reads take even on a loaded machine; the game is ended when the test is done.
        Assert.StartsWith("时间：", 甲.读一行());
        // Read while the game stores month after month: always a whole save, never one taken for damaged.
        for (int i = 0; i < 4; i++)
        {
            var 列表 = 程序.运行("saves", "--data-dir", 数据);
            Assert.Equal(0, 列表.退出码);
            Assert.Matches("^存档一：\\d+年\\d+月,财富-?\\d+\n", 列表.输出);
            Assert.Equal("", 列表.错误);
        }
        Assert.False(甲.进程.HasExited, "the game ended before the reads were done: the test proves nothing");
    }

    public static TheoryData<string, string[], int, string> 不能用的数据文件夹 => new()
    {
        { "列出存档，数据文件夹是/dev/null", ["saves", "--data-dir", "/dev/null"], 1, "is not a folder" },
        { "开始游戏，数据文件夹是/dev/null", ["--headless", "--no-login", "--data-dir", "/dev/null"], 1, "cannot use the data folder /dev/null" },
        { "开始游戏，数据文件夹在一个文件里", ["--headless", "--no-login", "--data-dir", "/dev/null/juyi"], 1, "cannot use the data folder /dev/null/juyi" },
    };

    [Theory, MemberData(nameof(不能用的数据文件夹))]
    public void 不能用的数据文件夹_一行说明_不崩溃(string 情形, string[] 参数, int 退出码, string 说明)
    {
        _ = 情形;
        var r = 程序.运行(参数);
        Assert.Equal(退出码, r.退出码);
        Assert.Contains(说明, r.错误);
        Assert.DoesNotContain("Unhandled", r.错误);
    }

    [Fact]
    public void 只读的空数据文件夹_照常开始_切换音乐只告诉一次_存档失败时每次都说()
    {
        var 数据 = Path.Combine(_目录, "只读");
        Directory.CreateDirectory(数据);
        File.SetUnixFileMode(数据, (UnixFileMode)0b101_101_101);
        var 脚本 = 写脚本("只读", "wait-for 1\nclick 1\nclick 4\nprint 4\nclick 4\nprint 4\nwait 2\nprint 提示\nclick 6\n"
                                 + string.Format(新开一局, "一") + 差事(2) + "quit\n");
        File.SetUnixFileMode(脚本, (UnixFileMode)0b110_100_100);

        var r = 以无特权用户运行("--headless", "--no-login", "--data-dir", 数据, "--script", 脚本);
        Assert.True(r.退出码 == 0, r.错误);
        Assert.Equal("音乐：关\n音乐：开\n设置无法保存（数据文件夹无法写入），这次的改动在退出游戏后不会保留。\n", r.输出);
        Assert.Single(r.错误.Split('\n'), l => l.Contains("told the player: 设置无法保存"));
        // The new campaign's store, the two jobs' stores and the store on quitting: each failure said.
        Assert.Equal(4, r.错误.Split('\n').Count(l => l.Contains("told the player: 存档失败")));
        Assert.Empty(Directory.GetFileSystemEntries(数据));
    }

    [Fact]
    public void 读不懂的存档移不开_开始时说明_之后每次存档都说没有存()
    {
        var 数据 = Path.Combine(_目录, "数据");
        var 存档目录 = Path.Combine(数据, "kvor");
        Directory.CreateDirectory(存档目录);
        File.WriteAllBytes(Path.Combine(存档目录, "存档.txt"), [0, 1, 2, 3]);
        File.SetUnixFileMode(数据, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(存档目录, (UnixFileMode)0b101_101_101);
        var 脚本 = 写脚本("移不开", "wait-for 标题\nwait 2\nprint 提示\n" + string.Format(新开一局, "一") + 差事(3) + "quit\n");

        var r = 以无特权用户运行("--headless", "--no-login", "--data-dir", 数据, "--script", 脚本);
        Assert.True(r.退出码 == 0, r.错误);
        Assert.Equal("存档文件无法读取，也无法移到一旁。为了不覆盖它，这次游戏不会存档。\n", r.输出);
        // The new campaign's store, the three jobs' stores and the store on quitting.
        Assert.Equal(5, r.错误.Split('\n').Count(l => l.Contains("told the player: 这一步没有存档：存档文件夹里有一个读不懂的存档文件无法移到一旁")));
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(Path.Combine(存档目录, "存档.txt")));
    }

    /// <summary>The program as a user without special rights: as root, permissions would not stop a write.</summary>
    private static (int 退出码, string 输出, string 错误) 以无特权用户运行(params string[] 参数)
    {
        if (Environment.UserName != "root" && Environment.GetEnvironmentVariable("USER") != "root" && geteuid() != 0)
            return 程序.运行(参数);
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", "dotnet",
                     Path.Combine(可达的程序目录.Value, "juyi.dll") }.Concat(参数))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var 输出 = p.StandardOutput.ReadToEndAsync();
        var 错误 = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        return (p.ExitCode, 输出.Result, 错误.Result);
    }

    /// <summary>The built program copied where any user may read it: the checkout may lie under a folder that only
    /// its owner can enter (a fresh temporary folder is 0700).</summary>
    private static readonly Lazy<string> 可达的程序目录 = new(() =>
    {
        var 目标 = Path.Combine(Path.GetTempPath(), $"juyi-unprivileged-{Environment.ProcessId}");
        foreach (var 文件 in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var 相对 = Path.GetRelativePath(AppContext.BaseDirectory, 文件);
            if (相对.StartsWith("shots" + Path.DirectorySeparatorChar)) continue; // other tests' pictures, being written
            var 去处 = Path.Combine(目标, 相对);
            Directory.CreateDirectory(Path.GetDirectoryName(去处)!);
            File.Copy(文件, 去处, true);
        }
        foreach (var 目录 in Directory.EnumerateDirectories(目标, "*", SearchOption.AllDirectories).Append(目标))
            File.SetUnixFileMode(目录, (UnixFileMode)0b111_101_101);
        return 目标;
    });

    [System.Runtime.InteropServices.DllImport("libc")] private static extern uint geteuid();
}
