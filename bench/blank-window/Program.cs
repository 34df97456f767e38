using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// blank-window first-frame      prints one line once the first frame is presented, and quits
// blank-window frames N         N frames unthrottled after a warm-up: CPU a frame (all threads, ms) and RSS (MiB)
// blank-window frames N L       the same, each frame also painting L window-sized quads of a texture, filtered and
//                               blended (what the rasteriser alone costs for L layers of pixels)
using var game = new BlankWindow(args.Length > 0 ? args[0] : "first-frame", args.Length > 1 ? int.Parse(args[1]) : 600,
    args.Length > 2 ? int.Parse(args[2]) : 0);
game.Run();

internal sealed class BlankWindow : Game
{
    private const int WarmUp = 60;
    private readonly string _mode;
    private readonly int _frames, _layers;
    private int _frame;
    private SpriteBatch _batch;
    private Texture2D _texture;
    private TimeSpan _cpuAtStart;

    public BlankWindow(string mode, int frames, int layers)
    {
        _mode = mode;
        _frames = frames;
        _layers = layers;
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

    protected override void LoadContent()
    {
        if (_layers == 0) return;
        _batch = new SpriteBatch(GraphicsDevice);
        // A grain of premultiplied texels, stretched over the window as the game's field is.
        const int side = 256;
        var texels = new Color[side * side];
        var random = new Random(1);
        for (int i = 0; i < texels.Length; i++)
        {
            int v = random.Next(256), a = 128 + random.Next(128);
            texels[i] = new Color(v * a / 255, v * a / 255, v * a / 255, a);
        }
        _texture = new Texture2D(GraphicsDevice, side, side);
        _texture.SetData(texels);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(10, 10, 13));
        if (_layers > 0)
        {
            var window = new Rectangle(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            for (int i = 0; i < _layers; i++) _batch.Draw(_texture, window, Color.White);
            _batch.End();
        }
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
