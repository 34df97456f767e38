namespace Juyi.Platform;

/// <summary>What the game may ask of the window it runs in; only the window host offers it.</summary>
public interface IWindowControl
{
    bool FullScreen { get; set; }

    /// <summary>The window's size as a multiple of the size it opened with (out of full screen); everything in it
    /// is laid out again for the new size.</summary>
    float Scale { get; set; }
}
