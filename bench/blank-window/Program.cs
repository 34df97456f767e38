using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// blank-window first-frame      prints one line once the first frame is presented, and quits
// blank-window frames N         N frames unthrottled after a warm-up: CPU a frame (all threads, ms) and RSS (MiB)
using var game = new BlankWindow(args.Length > 0 ? args[0] : "first-frame", args.Length > 1 ? int.Parse(args[1]) : 600);
game.Run();

internal sealed class BlankWindow : Game
{
    private const int WarmUp = 60;
    private readonly string _mode;
    private readonly int _frames;
    private int _frame;
    private TimeSpan _cpuAtStart;

    public BlankWindow(string mode, int frames)
    {
        _mode = mode;
        _frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            // The game's window: its size, its profile, no vertical sync when unthrottled.
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 1080,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(10, 10, 13));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _frame++;
        if (_mode == "first-frame")
        {
            Console.WriteLine("first frame");
            Console.Out.Flush();
            Exit();
            return;
        }
        if (_frame == WarmUp) _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        if (_frame == WarmUp + _frames)
        {
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / _frames;
            Console.WriteLine($"{cpu.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} {ResidentMiB().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}");
            Console.Out.Flush();
            Exit();
        }
    }

    /// <summary>Resident memory now, from /proc.</summary>
    public static double ResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }
}
