/*
 * Turns the command line into one object that 游戏运行 reads to set up the engine, window and script.
 * 解析 walks the arguments once, left to right, storing into a fresh instance, and the first fault
 * ends the walk. Only after a clean walk is a missing data folder filled in by 默认数据目录. The help
 * texts are written by hand, so a new option needs a case in 解析 and an entry in both texts.
 */
using System.Globalization;

namespace Juyi.Shell;

/// <summary>
/// The options of a play run: juyi [--data-dir DIR] [--seed N] [--window WxH] [--headless] [--script FILE]
/// [--no-login] [--set KEY=VALUE]...
/// A fault in them is reported in one line by <see cref="解析"/>, never half-applied.
/// </summary>
internal sealed class 程序选项
{
    /// <summary>
    /// 选项说明 repeats these numbers as text, so change both together.
    /// </summary>
    public const int 默认窗口宽 = 540, 默认窗口高 = 1080;

    public string 数据目录;
    /// <summary>
    /// Null when no seed was given; the engine receives it as it is.
    /// </summary>
    public int? 种子;
    public int 窗口宽 = 默认窗口宽;
    public int 窗口高 = 默认窗口高;
    public bool 无窗口;
    public string 脚本;
    /// <summary>Start without the login screen (automation, development).</summary>
    public bool 不登录;
    /// <summary>Stored settings for this run only, in the order given (a later one wins).</summary>
    public readonly List<KeyValuePair<string, string>> 设置 = new();

    public const string 用法 =
        "usage: juyi [--data-dir DIR] [--seed N] [--window WxH] [--headless] [--script FILE] [--no-login] [--set KEY=VALUE]...\n" +
        "       juyi COMMAND [ARGS]   (juyi help lists the commands)\n" +
        "       juyi --version | --help";

    public const string 选项说明 =
        "  --data-dir DIR     where saves, settings and the log live (default ~/.local/share/juyi)\n" +
        "  --seed N           reproducible randomness\n" +
        "  --window WxH       window size in pixels (default 540x1080)\n" +
        "  --headless         no window: runs the script, or starts to the home screen and ends\n" +
        "  --script FILE      automation steps, one a line (wait, wait-for, click, click-text, drag, key, print, show, shot, quit)\n" +
        "  --no-login         start without the login screen\n" +
        "  --set KEY=VALUE    a stored setting for this run only (repeatable)\n" +
        "  --version          the version and the commit it was built from\n" +
        "  --help, -h         this page";

    /// <summary>The options, or null with <paramref name="错误"/> saying what is wrong.</summary>
    public static 程序选项 解析(IReadOnlyList<string> args, out string 错误, Func<string, string> 环境变量 = null)
    {
        var 选项 = new 程序选项();
        错误 = null;
        for (int i = 0; i < args.Count; i++)
        {
            string 参数 = args[i];
            // Takes the next argument and moves i past it, so the loop won't read a value as an
            // option: for "--seed 5" at i = 0 it returns index 1 and the loop goes on at 2. At the
            // end of the list it gives null, which each caller reports as a fault.
            string 值() => i + 1 < args.Count ? args[++i] : null;
            switch (参数)
            {
                case "--data-dir":
                    选项.数据目录 = 值();
                    if (string.IsNullOrWhiteSpace(选项.数据目录)) 错误 = "--data-dir needs a folder";
                    break;
                case "--seed":
                    var 种子 = 值();
                    // Digits with an optional leading sign: "-5" passes, while "1,000", " 5", a
                    // missing value or one beyond int's range is refused.
                    if (int.TryParse(种子, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) 选项.种子 = n;
                    else 错误 = $"--seed needs a whole number, not '{种子}'";
                    break;
                case "--window":
                    var 尺寸 = 值();
                    // A refused size has already overwritten both fields, which doesn't matter
                    // because the object is then dropped.
                    if (!解析尺寸(尺寸, out 选项.窗口宽, out 选项.窗口高)) 错误 = $"--window needs WIDTHxHEIGHT in pixels (e.g. 540x1080), not '{尺寸}'";
                    break;
                case "--headless":
                    选项.无窗口 = true;
                    break;
                case "--script":
                    选项.脚本 = 值();
                    if (string.IsNullOrWhiteSpace(选项.脚本)) 错误 = "--script needs a file";
                    break;
                case "--no-login":
                    选项.不登录 = true;
                    break;
                case "--set":
                    var 对 = 值();
                    // The first '=' splits, so "a=b=c" stores "b=c" under "a", and "a=" stores an
                    // empty value. A missing value gives -1 and "=b" gives 0, both refused below.
                    int 等号 = 对?.IndexOf('=') ?? -1;
                    if (等号 <= 0 || string.IsNullOrWhiteSpace(对[..等号])) 错误 = $"--set needs KEY=VALUE, not '{对}'";
                    else 选项.设置.Add(new(对[..等号].Trim(), 对[(等号 + 1)..]));
                    break;
                default:
                    错误 = $"unknown option '{参数}'";
                    break;
            }
            // Tested after each option, so a later one can't replace the first message.
            if (错误 != null) return null;
        }
        选项.数据目录 ??= 默认数据目录(环境变量 ?? Environment.GetEnvironmentVariable);
        // A relative folder is resolved here against the current directory.
        选项.数据目录 = Path.GetFullPath(选项.数据目录);
        return 选项;
    }

    /// <summary>Where the system keeps a program's data: on Windows %APPDATA%\juyi, on macOS ~/Library/Application
    /// Support/juyi; elsewhere $XDG_DATA_HOME/juyi when that is an absolute path (as the XDG rules require), else
    /// ~/.local/share/juyi.</summary>
    public static string 默认数据目录(Func<string, string> 环境变量)
    {
        // Windows and macOS ask the system for the folder and never consult 环境变量.
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "juyi");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "juyi");
        var xdg = 环境变量("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "juyi");
        var home = 环境变量("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "juyi");
    }

    private static bool 解析尺寸(string 文本, out int 宽, out int 高)
    {
        宽 = 高 = 0;
        // A null text leaves this null, which the length pattern below refuses, as it does the
        // three pieces of "1x2x3".
        var 部分 = 文本?.Split('x', 'X');
        // Digits only, so signs and spaces fail; each side must be 100 to 8192, both included:
        // "100x8192" passes, "99x1080" doesn't.
        return 部分 is { Length: 2 }
               && int.TryParse(部分[0], NumberStyles.None, CultureInfo.InvariantCulture, out 宽)
               && int.TryParse(部分[1], NumberStyles.None, CultureInfo.InvariantCulture, out 高)
               && 宽 is >= 100 and <= 8192 && 高 is >= 100 and <= 8192;
    }
}
