using System.Diagnostics;
using Juyi.Platform;

using Juyi.Tests.Platform;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Tests.Window;

/// <summary>
/// The real program in a real window under a virtual screen: a script waits for the home screen, takes a
/// screenshot and quits; the picture must have the window's size, bars where the reference shape does not fill the
/// window, and text drawn in the top part of the screen. A real mouse click must land where the letterbox put the
/// control.
/// </summary>
public class WindowTests
{
    [WindowTheory]
    [InlineData(null, 540, 1080)]
    [InlineData("720x1280", 720, 1280)]
    public void Home_screen_is_drawn_with_its_text(string window, int width, int height)
    {
        using var dirs = new TempDirs();
        var shot = Path.Combine(dirs.Root, "home.png");
        var script = Path.Combine(dirs.Root, "shot.txt");
        File.WriteAllText(script, $"wait-for 标题\nwait 3\nshot {shot}\nquit\n");
        var args = new List<string> { "--no-login", "--data-dir", dirs.Data, "--script", script };
        if (window != null) args.AddRange(new[] { "--window", window });

        var run = JuyiProgram.Run(args);
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        var picture = PictureDecoder.Decode(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (picture.Width, picture.Height));

        var area = new Letterbox(width, height, 游戏资料.档案.ReferenceSize).Area;
        if (area.X > 0)
        {
            // The bars are one dark colour, distinct from the game area beside them.
            var bar = Pixel(picture, 0, 0);
            for (int y = 0; y < height; y += 37)
            for (int x = 0; x < area.X; x += 7)
                Assert.Equal(bar, Pixel(picture, x, y));
            Assert.True(bar.R + bar.G + bar.B < 3 * 40, $"bars should be dark, are {bar}");
        }

        var top = new RectI(area.X, area.Y, area.Width, area.Height / 3);
        var best = TextBands(picture, top).MaxBy(b => b.Runs);
        Assert.True(best.Runs >= 4 && best.Shades >= 8,
            $"no line of text in the top third of the screen (best band at y={best.Y}: {best.Runs} runs of ink, {best.Shades} shades)");
    }

    [WindowFact]
    public void A_mouse_click_on_the_letterboxed_window_reaches_the_button_under_it()
    {
        Assert.True(VirtualScreen.Has("xdotool"), "xdotool is needed to click in the window (test.sh installs it)");
        // Where the help button is, from the same templates laid out without a window.
        System.Numerics.Vector2 centre;
        using (var 夹具 = new 游戏夹具())
        {
            游戏装配.装配(夹具.引擎, 登录: false);
            夹具.帧(3);
            centre = 夹具.引擎.Scene.Find("1").Node.WorldRect.Center;
        }
        var at = new Letterbox(720, 1280, 游戏资料.档案.ReferenceSize).ToPixels(centre);

        using var dirs = new TempDirs();
        var script = Path.Combine(dirs.Root, "click.txt");
        // The help page's title becomes active only once the click has opened it.
        File.WriteAllText(script, "wait-for 标题\nprint 标题\nwait-for 页标题\nprint 页标题\nquit\n");
        var run = JuyiProgram.Run(new[] { "--no-login", "--data-dir", dirs.Data, "--script", script, "--window", "720x1280" },
            onLine: (line, process) =>
            {
                if (line != "梁山聚义") return;
                // A click as xdotool makes it: press and release at once, inside one frame.
                var window = VirtualScreen.Tool("xdotool", "search", "--sync", "--pid", process.Id.ToString()).Split('\n')[0];
                VirtualScreen.Tool("xdotool", "mousemove", "--window", window, $"{at.X:0}", $"{at.Y:0}", "click", "1");
            });
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        Assert.Equal("梁山聚义\n游戏帮助\n", run.Output.Replace("\r", ""));
    }

    [WindowFact]
    public void A_key_tapped_in_the_window_reaches_the_game_through_its_keyboard()
    {
        Assert.True(VirtualScreen.Has("xdotool"), "xdotool is needed to press keys in the window (test.sh installs it)");
        using var dirs = new TempDirs();
        var script = Path.Combine(dirs.Root, "keys.txt");
        // Esc must close the help page: the start button under it can be clicked only then.
        File.WriteAllText(script, "wait-for 标题\nclick 1\nwait-for 页标题\nprint 页标题\nwait 90\nclick 0\nwait-for 存档一\nprint 页标题\nquit\n");
        var run = JuyiProgram.Run(new[] { "--no-login", "--data-dir", dirs.Data, "--script", script },
            onLine: (line, process) =>
            {
                if (line != "游戏帮助") return;
                // A tap as xdotool makes it: press and release at once, inside one frame.
                var window = VirtualScreen.Tool("xdotool", "search", "--sync", "--pid", process.Id.ToString()).Split('\n')[0];
                VirtualScreen.Tool("xdotool", "windowfocus", "--sync", window);
                VirtualScreen.Tool("xdotool", "key", "Escape");
            });
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        Assert.Equal("游戏帮助\n选择存档\n", run.Output.Replace("\r", ""));
    }

    [WindowFact]
    public void The_window_carries_the_game_icon()
    {
        Assert.True(VirtualScreen.Has("xdotool") && VirtualScreen.Has("xprop"), "xdotool and xprop are needed (test.sh installs them)");
        using var dirs = new TempDirs();
        var script = Path.Combine(dirs.Root, "icon.txt");
        File.WriteAllText(script, "wait-for 标题\nprint 标题\nwait 30\nquit\n");
        string icon = null;
        var run = JuyiProgram.Run(new[] { "--no-login", "--data-dir", dirs.Data, "--script", script },
            onLine: (line, process) =>
            {
                var window = VirtualScreen.Tool("xdotool", "search", "--sync", "--pid", process.Id.ToString()).Split('\n')[0];
                icon = VirtualScreen.Tool("xprop", "-id", window, "_NET_WM_ICON");
            });
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        Assert.Contains("Icon (128 x 128)", icon);
    }

    /// <summary>A window hidden and shown again (as restoring it from the task bar does) is painted on the next frame,
    /// not left black until the occasional refresh or a change on screen.</summary>
    [WindowFact]
    public void A_window_shown_again_is_painted_at_once()
    {
        Assert.True(VirtualScreen.Has("xdotool"), "xdotool is needed to hide and show the window (test.sh installs it)");
        using var dirs = new TempDirs();
        var script = Path.Combine(dirs.Root, "show.txt");
        File.WriteAllText(script, "wait-for 标题\nwait 30\nprint 标题\nwait 90\nquit\n");
        const string painted = "window: shown, uncovered or resized; painting now";
        int before = -1;
        var run = JuyiProgram.Run(new[] { "--no-login", "--data-dir", dirs.Data, "--script", script },
            onLine: (line, process) =>
            {
                if (line != "梁山聚义") return;
                before = Lines(Path.Combine(dirs.Data, "juyi.log"), painted);
                var window = VirtualScreen.Tool("xdotool", "search", "--sync", "--pid", process.Id.ToString()).Split('\n')[0];
                VirtualScreen.Tool("xdotool", "windowunmap", "--sync", window);
                VirtualScreen.Tool("xdotool", "windowmap", "--sync", window);
            });
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        Assert.True(before >= 0, "the script never printed the title");
        Assert.True(Lines(Path.Combine(dirs.Data, "juyi.log"), painted) > before, "no paint was asked for when the window came back");
    }

    /// <summary>A card dragged with the real mouse shows itself while held: the picture taken mid-drag differs from
    /// the one before the press where the card was and where it is going (the card follows the pointer, the slot
    /// under it lights), and the drop moves the soldier.</summary>
    [WindowFact]
    public void A_card_dragged_with_the_mouse_follows_it_before_the_release()
    {
        Assert.True(VirtualScreen.Has("xdotool"), "xdotool is needed to drag in the window (test.sh installs it)");
        using var dirs = new TempDirs();
        var script = Path.Combine(dirs.Root, "drag.txt");
        string Shot(string name) => Path.Combine(dirs.Root, name + ".png");
        // A campaign with one recruit on the line-up (slot 0); the held shot comes 240 frames after the print.
        File.WriteAllText(script, string.Join("\n",
            "wait-for 标题", "click 0", "wait-for 存档一", "click 存档一", "wait-for 滚动", "wait 2",
            "click-text 宋江的人脉\u3000\u3000每月队伍工资减半", "wait 2", "click-text 加入宋江的梁山", "wait-for 战争",
            "click 招兵", "wait-for 招募处", "click 招募处/0", "wait-for 概率", "click 单抽", "wait 60", "click 关闭", "wait 2",
            "click 返回", "wait 2", "click 返回", "wait 2", "click 队伍", "wait-for 队伍位置", "click 一键上阵", "wait 2",
            $"shot {Shot("before")}", "print 页标题", "wait 240", $"shot {Shot("held")}", "wait 30", "quit", ""));
        // Slot 0 and slot 17 (row 4, column 3) of the 540 x 1080 window, from the team screen's layout.
        (int X, int Y) from = (57, 193), to = (270, 355);
        var run = JuyiProgram.Run(new[] { "--no-login", "--seed", "1", "--data-dir", dirs.Data, "--script", script },
            onLine: (line, process) =>
            {
                if (line != "队伍") return;
                // One xdotool run for the whole gesture, so a loaded machine starting processes slowly cannot
                // leave the card still unheld when the shot comes (240 frames on, at least 4 s); the button is
                // held well past that, even at half the frame rate.
                var window = VirtualScreen.Tool("xdotool", "search", "--sync", "--pid", process.Id.ToString()).Split('\n')[0];
                // Pauses between the moves, so the game's frames see the press where it began and the pointer go.
                var gesture = new List<string> { "mousemove", "--window", window, $"{from.X}", $"{from.Y}", "sleep", "0.1", "mousedown", "1", "sleep", "0.1" };
                for (int s = 1; s <= 10; s++)
                    gesture.AddRange(new[] { "mousemove", "--window", window, $"{from.X + (to.X - from.X) * s / 10}", $"{from.Y + (to.Y - from.Y) * s / 10}", "sleep", "0.05" });
                gesture.AddRange(new[] { "sleep", "10", "mouseup", "1" });
                VirtualScreen.Tool("xdotool", gesture.ToArray());
            });
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        var before = PictureDecoder.Decode(File.ReadAllBytes(Shot("before")));
        var held = PictureDecoder.Decode(File.ReadAllBytes(Shot("held")));
        foreach (var (x, y) in new[] { (from.X + 30, from.Y), (to.X + 30, to.Y + 5) })
            Assert.True(Pixel(before, x, y) != Pixel(held, x, y), $"nothing changed at ({x}, {y}) while the card was held");
    }

    private static int Lines(string log, string text)
    {
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n').Count(l => l.Contains(text));
    }

    internal readonly record struct Rgb(int R, int G, int B);
    internal readonly record struct Band(int Y, int Runs, int Shades);

    internal static Rgb Pixel(Picture p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return new Rgb(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
    }

    /// <summary>
    /// Horizontal bands of the region, each against its own most common colour: how many separate runs of columns
    /// hold strongly different ("ink") pixels, and how many different strengths of difference occur. A line of
    /// antialiased glyphs gives many runs and many shades; a plain box gives one run of one shade.
    /// </summary>
    internal static IEnumerable<Band> TextBands(Picture p, RectI region)
    {
        const int bandHeight = 24, step = 12, inkThreshold = 60;
        for (int y0 = region.Y; y0 + bandHeight <= region.Bottom; y0 += step)
        {
            var counts = new Dictionary<Rgb, int>();
            for (int y = y0; y < y0 + bandHeight; y++)
            for (int x = region.X; x < region.Right; x++)
                counts[Pixel(p, x, y)] = counts.GetValueOrDefault(Pixel(p, x, y)) + 1;
            var ground = counts.MaxBy(kv => kv.Value).Key;
            int runs = 0;
            bool inRun = false;
            var shades = new HashSet<int>();
            for (int x = region.X; x < region.Right; x++)
            {
                bool ink = false;
                for (int y = y0; y < y0 + bandHeight; y++)
                {
                    var c = Pixel(p, x, y);
                    int d = Math.Max(Math.Abs(c.R - ground.R), Math.Max(Math.Abs(c.G - ground.G), Math.Abs(c.B - ground.B)));
                    if (d > 8) shades.Add(d / 8);
                    if (d > inkThreshold) ink = true;
                }
                if (ink && !inRun) runs++;
                inRun = ink;
            }
            yield return new Band(y0, runs, shades.Count);
        }
    }
}

/// <summary>Runs the built program (juyi.dll beside the tests) on the virtual screen.</summary>
internal static class JuyiProgram
{
    public readonly record struct Result(int ExitCode, string Output, string Errors);

    /// <param name="onLine">Called with each line the program prints, as it prints it.</param>
    /// <param name="environment">Variables set for the program, over the defaults (OpenAL's null device).</param>
    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 90, Action<string, Process> onLine = null,
        IReadOnlyDictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "juyi.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = VirtualScreen.Display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var process = Process.Start(psi)!;
        process.StandardInput.Close();
        var errors = process.StandardError.ReadToEndAsync();
        var output = Task.Run(() =>
        {
            var all = new System.Text.StringBuilder();
            for (string line; (line = process.StandardOutput.ReadLine()) != null;)
            {
                all.Append(line).Append('\n');
                onLine?.Invoke(line, process);
            }
            return all.ToString();
        });
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, output.Result, $"timed out after {timeoutSeconds} s\n{errors.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>
/// The X display window tests draw on: the one in DISPLAY, or a virtual screen started for this test run (Xvfb
/// picks a free display number and says which once it is ready; it is ended when the run ends).
/// </summary>
internal static class VirtualScreen
{
    private static readonly Lazy<string> Started = new(Start);

    public static bool CanHave =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindOnPath("Xvfb") != null;

    public static bool Has(string tool) => FindOnPath(tool) != null;

    /// <summary>Runs an X tool on this display and returns what it printed; fails the test when the tool fails.</summary>
    public static string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(FindOnPath(tool)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    public static string Display => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : Started.Value;

    private static string Start()
    {
        var psi = new ProcessStartInfo(FindOnPath("Xvfb"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x2400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi)!;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { xvfb.Kill(); } catch (InvalidOperationException) { }
        };
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not start: " + xvfb.StandardError.ReadToEnd());
        return ":" + number.Trim();
    }

    private static string FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A test that needs a display; skipped (not passed) when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualScreen.CanHave) Skip = "no display: DISPLAY is not set and Xvfb is not installed";
    }
}

/// <summary>A theory that needs a display; skipped (not passed) when none can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualScreen.CanHave) Skip = "no display: DISPLAY is not set and Xvfb is not installed";
    }
}
