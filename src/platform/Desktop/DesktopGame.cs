using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using StbImageWriteSharp;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;

namespace Juyi.Platform;

/// <summary>
/// The MonoGame side of the window host. Each frame: input into the engine's pointer and keyboard (in reference
/// space), the options' per-frame hook, one engine step, then the tree recorded into a display list. The window is
/// painted only when that list differs from the one on screen (or a screenshot, a resize or the occasional
/// refresh asks for it), with what an opaque box or picture covers whole left out; an idle screen costs one tree
/// walk a frame. Frames are paced by sleeping to the next sixtieth of a second rather than by spinning.
/// </summary>
internal sealed class DesktopGame : Game, IScreenCapture, IWindowControl
{
    private static readonly XnaColor BarColour = new(10, 10, 13);
    private static readonly Color AreaColour = new(0.11f, 0.11f, 0.13f);

    private Engine _engine;
    private readonly DesktopOptions _options;
    private byte[] _font;
    private byte[] _brushFont;
    private readonly GraphicsDeviceManager _graphics;
    private readonly List<ScreenShot> _shots = new();
    private readonly Queue<(Keys Key, bool Down)> _keyEvents = new();
    private readonly Keys[] _keysNow = new Keys[256];
    private Keys[] _keysBefore = new Keys[256];
    private int _keysBeforeCount;
    private MonoGameRenderer _renderer;
    private MouseState _lastMouse;
    private bool _applyingSize;
    private bool _buttonEvents;
    private DisplayList _recorded, _shown;
    private readonly KeptPictures _kept = new();
    private bool _mustPaint = true;
    private long _lastPaint, _nextTick;
    private bool _painted;
    private int _framesBeforePaint;
    private static readonly long FrameTicks = Stopwatch.Frequency / 60;
    /// <summary>Painted even when nothing changed, in case the window system lost what was shown; rare, since a
    /// software-rendered paint of the whole window costs more than many idle frames.</summary>
    private static readonly long RefreshTicks = 5 * Stopwatch.Frequency;

    private Task<IAudioBackend> _audio;

    /// <summary>Makes the window; the engine it runs comes with <see cref="Attach"/>, before <see cref="Game.Run()"/>.</summary>
    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            // Full-screen backgrounds are taller than the 2048 texels the lower profile allows.
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = !options.Unthrottled,
        };
        // The loop's own fixed step waits by spinning through its last milliseconds; this host sleeps instead (Pace).
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Polling once a frame misses a key tapped between two frames; the window's own key events do not.
        Window.KeyDown += (_, e) => _keyEvents.Enqueue((e.Key, true));
        Window.KeyUp += (_, e) => _keyEvents.Enqueue((e.Key, false));
        Activated += (_, _) => _mustPaint = true;
    }

    /// <param name="audio">The machine's audio being opened elsewhere, taken when the content loads; null when the
    /// engine has its audio already.</param>
    public void Attach(Engine engine, byte[] font, byte[] brushFont, Task<IAudioBackend> audio)
    {
        _engine = engine;
        _font = font;
        _brushFont = brushFont;
        _audio = audio;
        Window.Title = _options.Title ?? engine.Profile.Name;
    }

    private Letterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, _engine.Scene.ReferenceSize);
    }

    protected override void LoadContent()
    {
        DesktopHost.SetIcon(_engine, Window.Handle);
        _renderer = new MonoGameRenderer(GraphicsDevice, _font, CurrentLetterbox(), _brushFont);
        // The font systems hold the faces now; the files' bytes need not stay in the heap too.
        _font = _brushFont = null;
        _engine.SetService<IRenderer>(_renderer);
        _engine.SetService<IScreenCapture>(this);
        _engine.SetService<IWindowControl>(this);
        // Set even when the controls were installed earlier: from now on text is laid out in the real font.
        _engine.SetService<ITextMeasurer>(_renderer);
        _recorded = new DisplayList(_renderer);
        _shown = new DisplayList(_renderer);
        UiSetup.Install(_engine, _renderer);
        if (_engine.GetService<IAudioBackend>() == null) _engine.SetService(_audio?.GetAwaiter().GetResult() ?? MonoGameAudio.Open(_engine.Log));
        _lastMouse = Mouse.GetState();
        _buttonEvents = SdlEvents.Start();
        PublishScreenSize();
        _options.Ready?.Invoke();
    }

    private void OnClientSizeChanged(object sender, EventArgs e)
    {
        if (_applyingSize) return;
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != pp.BackBufferWidth || bounds.Height != pp.BackBufferHeight))
        {
            _applyingSize = true;
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
            _applyingSize = false;
        }
        _mustPaint = true;
        PublishScreenSize();
    }

    /// <summary>The game sees the letterboxed area as its screen: always the reference shape, whatever the window.</summary>
    private void PublishScreenSize()
    {
        var area = CurrentLetterbox().Area;
        _engine.ScreenWidth = area.Width;
        _engine.ScreenHeight = area.Height;
    }

    protected override void Update(XnaGameTime gameTime)
    {
        // Checked before stepping, so the frame that asked to quit has been drawn (and any screenshot it asked for taken).
        if (_engine.QuitRequested)
        {
            Exit();
            return;
        }
        // Game time advances a sixtieth a frame as with a fixed step; unthrottled (benchmarks) it follows the clock.
        float step = _options.Unthrottled ? (float)gameTime.ElapsedGameTime.TotalSeconds : 1f / 60;
        if (!_options.Unthrottled) Pace();
        _engine.Guard(_input ??= FeedInput);
        long t0 = Stopwatch.GetTimestamp();
        _engine.Step(step);
        long t1 = Stopwatch.GetTimestamp();
        Record();
        _stepTicks = t1 - t0;
        _recordTicks = Stopwatch.GetTimestamp() - t1;
        base.Update(gameTime);
    }

    // The frame's input as one delegate made once: a frame allocates nothing.
    private Action _input;

    private void FeedInput()
    {
        FeedPointer();
        FeedKeyboard();
        _options.EachFrame?.Invoke();
    }

    /// <summary>Sleeps until this frame is due; a host that fell far behind starts counting again from now.</summary>
    private void Pace()
    {
        // Until a frame has been painted there is nothing on the screen to pace, and waiting would only show the
        // first one later (the loop's first step comes a frame's time before its first paint). A few frames at most,
        // for a window that paints nothing at first.
        if (!_painted && _framesBeforePaint++ < 4) return;
        long now = Stopwatch.GetTimestamp();
        if (_nextTick == 0 || now - _nextTick > 4 * FrameTicks) _nextTick = now;
        long wait = _nextTick - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        _nextTick += FrameTicks;
    }

    /// <summary>Records the frame; when it shows the same as the screen, the paint is skipped.</summary>
    private void Record()
    {
        var box = CurrentLetterbox();
        var size = _engine.Scene.ReferenceSize;
        var area = new RectF(0, 0, size.X, size.Y);
        _recorded.Begin(area);
        _recorded.DrawBox(area, AreaColour);
        SceneDrawer.Draw(_engine.Scene, _recorded);
        long now = Stopwatch.GetTimestamp();
        // A window restored from the task bar or uncovered has lost what was on it: paint now, not at the next refresh.
        if (SdlEvents.TakeRepaint())
        {
            _mustPaint = true;
            _engine.Log.Info("window: shown, uncovered or resized; painting now");
        }
        bool paint = _mustPaint || _shots.Count > 0 || _options.PaintEveryFrame || now - _lastPaint > RefreshTicks
                     || !_recorded.SameAs(_shown);
        if (!paint)
        {
            SuppressDraw();
            return;
        }
        (_recorded, _shown) = (_shown, _recorded);
        _shown.Cull(area, 1 / box.Scale);
        _mustPaint = false;
        _lastPaint = now;
    }

    private void FeedPointer()
    {
        // Only changes are fed, so a script that moves the pointer is not overridden by a mouse at rest.
        var now = Mouse.GetState();
        var pointer = _engine.Pointer;
        var box = CurrentLetterbox();
        if (_buttonEvents)
        {
            // Every move, press and release in order, each where it happened, even several within one frame.
            while (SdlEvents.TryTake(out var e))
            {
                pointer.MoveTo(box.ToReference(new System.Numerics.Vector2(e.X, e.Y)));
                if (e.Move) continue;
                if (e.Down) pointer.Press();
                else pointer.Release();
            }
        }
        else
        {
            if (now.Position != _lastMouse.Position || now.LeftButton != _lastMouse.LeftButton)
                pointer.MoveTo(box.ToReference(new System.Numerics.Vector2(now.X, now.Y)));
            if (now.LeftButton != _lastMouse.LeftButton)
            {
                if (now.LeftButton == ButtonState.Pressed) pointer.Press();
                else pointer.Release();
            }
        }
        int wheel = now.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0) pointer.AddScroll(wheel / 120f);
        _lastMouse = now;
    }

    private void FeedKeyboard()
    {
        var keyboard = _engine.Keyboard;
        // Every stroke in order first (a tap gives its press and its release in the same frame), then the polled
        // state settles whatever the events left out.
        while (_keyEvents.TryDequeue(out var e))
        {
            if (e.Down) keyboard.Press(e.Key);
            else keyboard.Release(e.Key);
        }
        var state = XnaKeyboard.GetState();
        int count = Math.Min(state.GetPressedKeyCount(), _keysNow.Length);
        if (count > 0) state.GetPressedKeys(_keysNow);
        for (int i = 0; i < _keysBeforeCount; i++)
            if (!state.IsKeyDown(_keysBefore[i])) keyboard.Release(_keysBefore[i]);
        for (int i = 0; i < count; i++) keyboard.Press(_keysNow[i]);
        Array.Copy(_keysNow, _keysBefore, count);
        _keysBeforeCount = count;
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // After the frame is on the screen, so a pause for the heap delays nothing already drawn.
        HeldElsewhere.CollectIfDue();
    }

    protected override void Draw(XnaGameTime gameTime)
    {
        _painted = true;
        var box = CurrentLetterbox();
        long t0 = Stopwatch.GetTimestamp();
        // Pictures are drawn into before the frame: switching targets in the middle of it would lose the window's.
        _renderer.Prepare(box);
        _shown.KeepPictures(_renderer, _kept);
        long t1 = Stopwatch.GetTimestamp();
        if (_shots.Count > 0) TakeShots(box);
        GraphicsDevice.SetRenderTarget(null);
        DrawFrame(box);
        if (_options.AfterDraw != null)
        {
            var m = GraphicsDevice.Metrics;
            double overdraw = _renderer.PaintedPixels / (double)((long)box.WindowWidth * box.WindowHeight);
            long t2 = Stopwatch.GetTimestamp();
            _options.AfterDraw(new DesktopFrame(m.DrawCount, m.SpriteCount, m.TextureCount, box, overdraw,
                Ms(_stepTicks), Ms(_recordTicks), Ms(t1 - t0), Ms(t2 - t1)));
        }
        base.Draw(gameTime);
    }

    private long _stepTicks, _recordTicks;
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void DrawFrame(Letterbox box)
    {
        GraphicsDevice.Clear(BarColour);
        _renderer.Begin(box);
        _shown.Replay(_renderer);
        _renderer.End();
    }

    public ScreenShot Capture(string path)
    {
        var shot = new ScreenShot(path);
        _shots.Add(shot);
        return shot;
    }

    /// <summary>
    /// Draws the frame once more into a texture of the window's size and writes that. Reading the window's own back
    /// buffer is unreliable: until the X server has mapped and exposed the whole window (the first frames under a
    /// virtual screen) the hidden parts read back black.
    /// </summary>
    private void TakeShots(Letterbox box)
    {
        int w = box.WindowWidth, h = box.WindowHeight;
        var pixels = new XnaColor[w * h];
        using (var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None))
        {
            GraphicsDevice.SetRenderTarget(target);
            DrawFrame(box);
            GraphicsDevice.SetRenderTarget(null);
            target.GetData(pixels);
        }
        var rgba = MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        // Alpha is whatever blending left there; a screenshot is opaque.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        foreach (var shot in _shots)
        {
            try
            {
                using var file = File.Create(shot.Path);
                new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, file);
                shot.Finish();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                shot.Finish($"cannot write {shot.Path}: {e.Message}");
            }
        }
        _shots.Clear();
    }

    private int _windowedWidth, _windowedHeight;
    private float _scale = 1;

    public float Scale
    {
        get => _scale;
        set
        {
            _scale = Math.Clamp(value, 0.25f, 4f);
            // The window never outgrows the display it is on.
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            float fit = Math.Min(1f, Math.Min(mode.Width / (_options.Width * _scale), mode.Height / (_options.Height * _scale)));
            _windowedWidth = Math.Max(1, (int)(_options.Width * _scale * fit));
            _windowedHeight = Math.Max(1, (int)(_options.Height * _scale * fit));
            if (_graphics.IsFullScreen) return;
            _applyingSize = true;
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
            _graphics.ApplyChanges();
            _applyingSize = false;
            PublishScreenSize();
        }
    }

    /// <summary>Full screen at the display's size (the game letterboxes into it); back to the window's last size.</summary>
    public bool FullScreen
    {
        get => _graphics.IsFullScreen;
        set
        {
            if (value == _graphics.IsFullScreen) return;
            _applyingSize = true;
            if (value)
            {
                var pp = GraphicsDevice.PresentationParameters;
                _windowedWidth = pp.BackBufferWidth;
                _windowedHeight = pp.BackBufferHeight;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedWidth > 0 ? _windowedWidth : _options.Width;
                _graphics.PreferredBackBufferHeight = _windowedHeight > 0 ? _windowedHeight : _options.Height;
            }
            _graphics.IsFullScreen = value;
            _graphics.ApplyChanges();
            _applyingSize = false;
            PublishScreenSize();
        }
    }

    // Closing the window (its close box, Alt+F4) is a quit like any other: the game gets to store first.
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _engine.Quit();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        SdlEvents.Stop();
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
