using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// What the platform is told about the game it runs, once, when the engine is made: the platform itself names no
/// game, font, file or layer. An engine made without one (platform tests) gets <see cref="Unnamed"/>.
/// </summary>
public sealed record GameProfile
{
    /// <summary>The window's title.</summary>
    public string Name { get; init; } = "";
    /// <summary>The font file under the resource root that text is drawn in; a window needs one.</summary>
    public string FontFile { get; init; }
    /// <summary>The window's icon, a PNG file under the resource root; none when null.</summary>
    public string IconFile { get; init; }
    /// <summary>The debug log's file name in the data folder.</summary>
    public string LogFileName { get; init; } = "debug.log";
    /// <summary>The resource path of the templates' style sheet; none when null.</summary>
    public string StylesPath { get; init; }
    /// <summary>The size of the screen the layout is written for, in reference units (y grows downwards).</summary>
    public Vector2 ReferenceSize { get; init; } = new(1000, 1000);
    /// <summary>The panel layers a script's <c>show</c> step may name by number, bottom first.</summary>
    public IReadOnlyList<string> Layers { get; init; } = Array.Empty<string>();
    /// <summary>Told the player when the stored settings could not be read and defaults were restored.</summary>
    public string SettingsResetNotice { get; init; } = "settings reset";
    /// <summary>Told the player when the stored settings could not be read now (locked, not permitted) and were
    /// left untouched: defaults hold for the run and nothing is written.</summary>
    public string SettingsUnreadableNotice { get; init; } = "settings file cannot be read now; defaults for this run, nothing stored";

    /// <summary>Where the platform's own short notices (the advertising service's toasts) go now: a strip of the
    /// game's layout, laid out and drawn at the player's interface size as the game's screens are, where the
    /// screen on top keeps no title, hint or control. Asked again every frame while notices show, so they move when
    /// the game's screen changes. None (or no answer): near the bottom of the window.</summary>
    public Func<ScreenBand?> NoticeBand { get; init; }

    public static readonly GameProfile Unnamed = new();
}

/// <summary>A rectangle of a layout: its corners' anchors (fractions of the parent) and offsets from them, in
/// reference units (y grows downwards), its pivot at the top-left corner.</summary>
public readonly record struct ScreenBand(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    public void Apply(Node node) => node.SetRect(AnchorMin, AnchorMax, OffsetMin, OffsetMax, Vector2.Zero);
}
