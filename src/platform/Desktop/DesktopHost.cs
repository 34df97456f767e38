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
        options ??= new DesktopOptions();
        var fontFile = options.FontFile ?? (engine.Profile.FontFile == null ? null : Path.Combine(engine.Resources.Root, engine.Profile.FontFile));
        if (fontFile == null) throw new InvalidOperationException("a window needs a font: the game names none");
        if (!File.Exists(fontFile)) throw new FileNotFoundException("the game's font is missing", fontFile);
        var brushFile = options.BrushFontFile ?? Path.Combine(engine.Resources.Root, "fonts", "JuyiBrush-Bold.ttf");
        var brush = File.Exists(brushFile) ? File.ReadAllBytes(brushFile) : null;
        // The pictures decode, and the sound device opens, on other cores while the window and its device are made here.
        PictureDecoder.DecodeAhead(PlatformResources.PictureFiles(engine.Resources.Root));
        var audio = engine.GetService<IAudioBackend>() == null ? Task.Run(() => MonoGameAudio.Open(engine.Log)) : null;
        VideoDriver.Choose();
        using var game = new DesktopGame(engine, options, File.ReadAllBytes(fontFile), brush, audio);
        // The window exists once the game object does: stop here rather than run where nobody sees it.
        VideoDriver.EnsureShown();
        game.Run();
    }

    /// <summary>Gives the window the game's icon; once the window is set up for good (MonoGame sets it up in Run).</summary>
    internal static void SetIcon(Engine engine, IntPtr window)
    {
        if (engine.Profile.IconFile == null) return;
        var file = Path.Combine(engine.Resources.Root, engine.Profile.IconFile);
        try
        {
            var icon = PictureDecoder.Decode(File.ReadAllBytes(file));
            VideoDriver.SetIcon(window, icon.Rgba, icon.Width, icon.Height);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"window icon {engine.Profile.IconFile} not set: {e.Message}");
        }
    }
}
