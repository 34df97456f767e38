namespace Juyi.Platform;

/// <summary>
/// Runs the engine without a window or GPU: fixed frames of 1/60 s, the approximate text measurer unless given
/// another, and optionally a renderer (a <see cref="RecordingRenderer"/> keeps each frame's draws).
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(Engine engine, ITextMeasurer measurer = null, IRenderer renderer = null)
    {
        Engine = engine;
        Renderer = renderer;
        UiSetup.Install(engine, measurer ?? renderer);
    }

    public Engine Engine { get; }
    public IRenderer Renderer { get; }
    public ScriptRunner Script { get; set; }

    // Made once, not a delegate a frame; it ticks whichever script is set now.
    private Action _scriptTick;

    /// <summary>One frame: the script's step, the engine's frame, then drawing if there is a renderer.</summary>
    public void Frame()
    {
        if (Script != null) Engine.Guard(_scriptTick ??= () => Script?.Tick());
        Engine.Step(FrameTime);
        if (Renderer == null) return;
        (Renderer as RecordingRenderer)?.Clear();
        SceneDrawer.Draw(Engine.Scene, Renderer);
    }

    /// <summary>Runs frames until the game quits, the script ends or fails, or the frame budget is spent; the exit
    /// code is the script's (0 without one).</summary>
    public int Run(int maxFrames = int.MaxValue)
    {
        for (int i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            Frame();
            if (Script is { Finished: true }) break;
        }
        return Script?.ExitCode ?? 0;
    }
}
