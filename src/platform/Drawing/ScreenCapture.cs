namespace Juyi.Platform;

/// <summary>
/// Screenshots of what the window shows. Only a window host provides one (as the engine service
/// <c>IScreenCapture</c>); the headless host has nothing to capture.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Asks for a PNG of the next completed frame; the answer is done once the file is written or has failed.</summary>
    ScreenShot Capture(string path);
}

public sealed class ScreenShot : IWait
{
    public ScreenShot(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    /// <summary>Why the file could not be written, or null.</summary>
    public string Error { get; private set; }

    public void Finish(string error = null)
    {
        Error = error;
        IsDone = true;
    }
}
