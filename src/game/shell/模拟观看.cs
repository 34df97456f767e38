using System;
using System.IO;
using Juyi.Platform;
using Juyi.Data;
using Juyi.Battle;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>
/// juyi simulate --watch: one battle of the given armies in the window, through the same panel and units, with an
/// optional automation script (its shots capture the window). The result panel stays until the window closes or
/// the script quits; nothing is saved (a throw-away data folder holds the run).
/// </summary>
internal static class 模拟观看
{
    /// <summary>The same set-up as a headless run, once the window's text measurer exists.</summary>
    public static void 开战(Engine 引擎, 模拟战斗.选项 选项)
    {
        UiSetup.Install(引擎, 引擎.GetService<ITextMeasurer>());
        游戏装配.注册类();
        资源.单例.初始化资源();
        音效.单例.初始化();
        声音.接上按钮();
        // The result's advert buttons work here as in the game.
        NewBehaviourScript.当前 = new GameObject("广告").AddComponent<NewBehaviourScript>();
        new AdApplication().Call("init_ad");
        模拟战斗.准备玩家(选项);
        var 敌人 = 模拟战斗.准备敌人(选项);
        UI.单例.显示面板<战斗>(战斗.路径, UI层级.上层, p => p.初始化战斗场景(敌人, "打野"));
    }

    public static int 运行(模拟战斗.选项 选项, TextWriter 错误输出)
    {
        var 资源目录 = Path.Combine(AppContext.BaseDirectory, "resources");
        var 窗口 = new DesktopOptions();
        if (选项.窗口 != null)
        {
            // The play run's own reading of --window, so both accept the same sizes.
            var 尺寸 = 程序选项.解析(new[] { "--window", 选项.窗口 }, out var 错误, _ => Path.GetTempPath());
            if (尺寸 == null)
            {
                错误输出.WriteLine("juyi simulate: " + 错误);
                return 2;
            }
            窗口.Width = 尺寸.窗口宽;
            窗口.Height = 尺寸.窗口高;
        }
        // A fresh folder only this user can enter, never one that already stood there.
        var 数据目录 = Directory.CreateTempSubdirectory("juyi-watch-").FullName;
        try
        {
            var 引擎 = new Engine(资源目录, 数据目录, 选项.种子, headless: false, profile: 游戏资料.档案);
            ScriptRunner 脚本 = null;
            if (选项.脚本 != null)
            {
                try { 脚本 = ScriptRunner.FromFile(引擎, 选项.脚本); }
                catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
                {
                    错误输出.WriteLine("juyi simulate: " + e.Message);
                    return 2;
                }
                脚本.ShowHandler = UI.脚本显示;
            }
            窗口.Ready = () => 开战(引擎, 选项);
            窗口.EachFrame = () =>
            {
                脚本?.Tick();
                if (脚本 is { Finished: true } or { Failed: true }) 引擎.Quit();
            };
            DesktopHost.Run(引擎, 窗口);
            return 脚本?.ExitCode ?? 0;
        }
        catch (Exception e) when (e is 表格错误 or ArgumentException or InvalidOperationException or FileNotFoundException)
        {
            错误输出.WriteLine("juyi simulate: " + e.Message);
            return 1;
        }
        finally
        {
            单例重置.全部();
            try { Directory.Delete(数据目录, true); } catch (IOException) { }
        }
    }
}
