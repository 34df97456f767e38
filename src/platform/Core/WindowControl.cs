namespace Juyi.Platform;

/// <summary>What the game may ask of the window it runs in; only the window host offers it.</summary>
public interface IWindowControl
{
    bool FullScreen { get; set; }
}
