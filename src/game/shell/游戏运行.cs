using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>
/// A play run: the engine over the resources beside the program, the game's classes registered, the startup
/// object, and the host the options ask for. The exit code is the script's, or 1 when the start failed.
/// </summary>
internal static class 游戏运行
{
    public static string 资源目录 => Path.Combine(AppContext.BaseDirectory, "resources");

    public static int 运行(程序选项 选项)
    {
        Engine 引擎 = null;
        ScriptRunner 脚本 = null;
        int 结果;
        if (选项.无窗口)
        {
            if (准备(选项, out 引擎, out 脚本) is { } 失败码) return 失败码;
            var 主机 = new HeadlessHost(引擎) { Script = 脚本 };
            游戏装配.装配(引擎, 脚本, 登录: !选项.不登录);
            // Without a script the run is a check that the game starts: it ends once the home screen is up.
            结果 = 脚本 != null ? 主机.Run() : 运行到首页(主机);
        }
        else
        {
            // A failed step ends the run, as it does without a window; a script that ends well leaves the game to play.
            Action 每帧 = 选项.脚本 == null ? null : () =>
            {
                脚本.Tick();
                if (脚本.Failed) 引擎.Quit();
            };
            bool 窗口已开 = false;
            int? 准备失败 = null;
            var 窗口 = new DesktopOptions { Width = 选项.窗口宽, Height = 选项.窗口高, EachFrame = 每帧, Ready = () => 窗口已开 = true };
            // The engine, the game's classes and the script are made on another core while this thread makes the
            // window and its device; the tables, the first screens' templates and the start's checks are then read
            // on workers.
            Engine 准备引擎()
            {
                准备失败 = 准备(选项, out 引擎, out 脚本);
                if (准备失败 != null) return null;
                游戏装配.装配(引擎, 脚本, 登录: !选项.不登录);
                Juyi.Data.资源.预读表格(引擎.Resources.Root);
                UiSetup.Install(引擎);
                运行游戏.预读(引擎, 登录: !选项.不登录);
                return 引擎;
            }
            try
            {
                DesktopHost.Run(准备引擎, 窗口);
            }
            catch (Exception e) when (!窗口已开)
            {
                // The window or its drawing device could not be made: one line for the player, the trace in the log.
                if (引擎 != null)
                {
                    引擎.Log.ToConsole = false;
                    引擎.Log.Error("window not opened: " + e);
                }
                Console.Error.WriteLine(e is NoDisplayException
                    ? $"juyi: {e.Message}; start it from a desktop session, or run with --headless"
                    : $"juyi: cannot open the game's window ({窗口原因(e)}); a desktop with OpenGL 3 is needed, or run with --headless");
                return 1;
            }
            if (准备失败 is { } 码) return 码;
            结果 = 脚本?.ExitCode ?? 0;
        }

        if (引擎.Fault is { } 故障)
        {
            // Whatever store was already on its way is finished; nothing after the fault was stored.
            Campaign.存档.等待存完();
            Console.Error.WriteLine($"juyi: the game stopped on an internal error ({故障.GetType().Name}: {故障.Message}); " +
                                    $"the trace is in {Path.Combine(引擎.DataFolder, 引擎.Profile.LogFileName)}");
            return 3;
        }
        var 失败 = 运行游戏.本局()?.失败原因;
        if (失败 == null) return 结果;
        Console.Error.WriteLine("juyi: the game cannot start:\n" + 失败);
        return 1;
    }

    /// <summary>The engine over the data folder, the options' settings, the fault screen and the script: null when all
    /// went well, else the run's exit code (the reason already told).</summary>
    private static int? 准备(程序选项 选项, out Engine 引擎, out ScriptRunner 脚本)
    {
        脚本 = null;
        try
        {
            引擎 = new Engine(资源目录, 选项.数据目录, 选项.种子, 选项.无窗口, profile: 游戏资料.档案, lockDataFolder: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            引擎 = null;
            Console.Error.WriteLine($"juyi: cannot use the data folder {选项.数据目录}: {e.Message}");
            return 1;
        }
        if (引擎.DataFolderInUse)
            Console.Error.WriteLine($"juyi: the data folder {选项.数据目录} is in use by another running copy of the game; " +
                                    "this one stores nothing there (no progress, no settings)");
        else if (引擎.DataFolderUnlocked)
            Console.Error.WriteLine($"juyi: the data folder {选项.数据目录} cannot be locked; " +
                                    "this run stores nothing there (no progress, no settings)");
        foreach (var (键, 值) in 选项.设置) 引擎.Settings.Override(键, 值);
        出错时停下(引擎);
        if (!选项.无窗口 && !引擎.DataFolderReadOnly) 记下启动编译(引擎.DataFolder);
        if (选项.脚本 == null) return null;
        try
        {
            脚本 = ScriptRunner.FromFile(引擎, 选项.脚本);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"juyi: {选项.脚本}: no such file");
            return 2;
        }
        catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"juyi: {e.Message}");
            return 2;
        }
        return null;
    }

    /// <summary>Where the data folder keeps the runtime's record of the methods a window start compiled.</summary>
    public const string 启动编译记录文件 = "start.jitprofile";

    /// <summary>
    /// The precompiled images leave out generic code over the game's own value types (lists of rectangles, tables
    /// keyed by tuples, ...), which the runtime compiles on the main thread at first call: some 400 methods of a start.
    /// The runtime's startup profile records them in the data folder and, on the next start, compiles them on
    /// another core ahead of their first call, while the window and its device are being made. A profile from
    /// another build is not used (the runtime checks the assemblies it names) and is written over.
    /// </summary>
    private static void 记下启动编译(string 数据目录)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(数据目录);
        System.Runtime.ProfileOptimization.StartProfile(启动编译记录文件);
    }

    /// <summary>An exception during play stops the game, not the process: the plain error screen, nothing more
    /// stored (see <see cref="Engine.Guard"/>).</summary>
    public static void 出错时停下(Engine 引擎)
    {
        引擎.CatchesFaults = true;
        引擎.Faulted += e => 启动检查.显示错误画面(引擎, 运行中出错说明(e), "游戏出错了",
            "最近一次完成的存档都还在。请退出后重新打开游戏；详细情况记在数据文件夹的日志里。");
    }

    private static string 运行中出错说明(Exception e) =>
        "游戏运行中出现了内部错误，已经停止，出错时正在进行的这一步没有存档。\n原因：" + e.GetType().Name + ": " + e.Message;

    private static string 窗口原因(Exception e) => e.Message.ReplaceLineEndings(" ").Trim();

    private static int 运行到首页(HeadlessHost 主机)
    {
        for (int i = 0; i < 600 && !主机.Engine.QuitRequested; i++)
        {
            主机.Frame();
            if (运行游戏.本局()?.首页已就绪 == true) return 0;
        }
        if (!主机.Engine.QuitRequested) Console.Error.WriteLine("juyi: the home screen did not come up within 600 frames");
        return 1;
    }
}
