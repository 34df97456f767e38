namespace Juyi.Platform;

/// <summary>How the window host runs.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 1080;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>The window's title; null means the game's name.</summary>
    public string Title { get; set; }
    /// <summary>Runs once the window, its renderer (the engine's text measurer) and the audio exist, before the first
    /// frame: where the game shows its first screen.</summary>
    public Action Ready { get; set; }
    /// <summary>Runs at the start of every frame, before the engine steps (the script runner).</summary>
    public Action EachFrame { get; set; }
    /// <summary>Runs after each frame is painted, before it is shown (benchmarks read the frame's metrics here); frames
    /// that showed nothing new are not painted and not reported.</summary>
    public Action<DesktopFrame> AfterDraw { get; set; }
    /// <summary>Frames as fast as the machine goes, with no vertical sync: for benchmarks.</summary>
    public bool Unthrottled { get; set; }
    /// <summary>Paints every frame even when nothing on screen changed: for benchmarks of painting itself.</summary>
    public bool PaintEveryFrame { get; set; }
    /// <summary>The font file; null means the game's font under the engine's resource root.</summary>
    public string FontFile { get; set; }
    /// <summary>The brush face of titles; null means resources/fonts/JuyiBrush-Bold.ttf, and without that file titles
    /// are set in the body face.</summary>
    public string BrushFontFile { get; set; }
}

/// <summary>What a frame's observer can read about the frame just drawn; overdraw is sprite pixels per window pixel.
/// The game thread's time in its parts, in milliseconds: the engine's step (rules, views, layout), recording the
/// frame and culling it, drawing its changed pictures into their regions, and painting it (the driver's share
/// included, the present not).</summary>
public readonly record struct DesktopFrame(long DrawCalls, long Sprites, long TextureSwitches, Letterbox Letterbox, double Overdraw,
    double StepMs = 0, double RecordMs = 0, double KeepMs = 0, double PaintMs = 0);

/// <summary>The window host: a MonoGame window that steps the engine and draws its tree every frame.</summary>
public static class DesktopHost
{
    /// <summary>Opens the window and runs frames until the engine asks to quit or the window is closed.</summary>
    public static void Run(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Run(() => engine, options);
    }

    /// <summary>
    /// Opens the window on this thread while <paramref name="prepare"/> makes the engine on another core, then runs
    /// frames on this thread until the engine asks to quit or the window is closed. Making the window and its device
    /// keeps this thread busy for about as long as the engine and the game's set-up take, so a start waits for the
    /// longer of the two rather than both. Returns false, having run nothing, when prepare gives no engine (it says
    /// why itself); a start that failed is reported before a window that could not be made.
    /// </summary>
    public static bool Run(Func<Engine> prepare, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        options ??= new DesktopOptions();
        var starting = Task.Run(() => prepare() is { } engine ? Start.Begin(engine, options) : null);
        DesktopGame game = null;
        try
        {
            VideoDriver.Choose();
            game = new DesktopGame(options);
            // The window exists once the game object does: stop here rather than run where nobody sees it.
            VideoDriver.EnsureShown();
        }
        catch
        {
            game?.Dispose();
            // The caller tells of the window with the engine's log, so the engine is finished first.
            bool started;
            try { started = starting.GetAwaiter().GetResult() != null; }
            catch { started = true; }
            if (!started) return false;
            throw;
        }
        using (game)
        {
            if (!Attach(game, starting)) return false;
            // The font systems will hold the faces: the task's result, the files' bytes, is not kept for the run.
            starting = null;
            game.Run();
        }
        return true;
    }

    // In a frame of its own: unoptimised code keeps every local and temporary of a frame until it returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool Attach(DesktopGame game, Task<Start> starting)
    {
        var start = starting.GetAwaiter().GetResult();
        if (start == null) return false;
        // Made on the other core, the engine runs its frames here.
        start.Engine.MainThread.Adopt();
        game.Attach(start.Engine, start.Font, start.Brush, start.Audio);
        return true;
    }

    /// <summary>What the window takes from the engine's side: the font files read, and the pictures decoding and the
    /// sound device opening on other cores.</summary>
    private sealed record Start(Engine Engine, byte[] Font, byte[] Brush, Task<IAudioBackend> Audio)
    {
        public static Start Begin(Engine engine, DesktopOptions options)
        {
            var fontFile = options.FontFile ?? (engine.Profile.FontFile == null ? null : Path.Combine(engine.Resources.Root, engine.Profile.FontFile));
            if (fontFile == null) throw new InvalidOperationException("a window needs a font: the game names none");
            if (!File.Exists(fontFile)) throw new FileNotFoundException("the game's font is missing", fontFile);
            var brushFile = options.BrushFontFile ?? Path.Combine(engine.Resources.Root, "fonts", "JuyiBrush-Bold.ttf");
            var brush = File.Exists(brushFile) ? File.ReadAllBytes(brushFile) : null;
            PictureDecoder.DecodeAhead(PlatformResources.PictureFiles(engine.Resources.Root));
            var audio = engine.GetService<IAudioBackend>() == null ? Task.Run(() => MonoGameAudio.Open(engine.Log)) : null;
            return new Start(engine, File.ReadAllBytes(fontFile), brush, audio);
        }
    }

    /// <summary>Gives the window the game's icon; once the window is set up for good (MonoGame sets it up in Run).</summary>
    internal static void SetIcon(Engine engine, IntPtr window)
    {
        if (engine.Profile.IconFile == null) return;
        var file = Path.Combine(engine.Resources.Root, engine.Profile.IconFile);
        try
        {
            var icon = PictureDecoder.DecodeFile(file);
            VideoDriver.SetIcon(window, icon.Rgba, icon.Width, icon.Height);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"window icon {engine.Profile.IconFile} not set: {e.Message}");
        }
    }
}
