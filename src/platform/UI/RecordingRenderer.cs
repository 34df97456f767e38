using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// A renderer that keeps what was drawn, for the headless host and tests: boxes, pictures and text with their
/// places, colours and the clip in force (and, for a box only partly showing, the pieces that show). Measures like <see cref="ApproximateTextMeasurer"/> unless given another.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    public enum Kind { Box, Picture, Text }

    public readonly record struct Draw(Kind Kind, RectF Rect, Color Color, string Text, float Size, RectF? Clip, RectF[] Shows = null);

    private readonly ITextMeasurer _measurer;
    private readonly Stack<RectF> _clips = new();

    public RecordingRenderer(ITextMeasurer measurer = null) => _measurer = measurer ?? new ApproximateTextMeasurer();

    public List<Draw> Draws { get; } = new();

    public void Clear() { Draws.Clear(); _clips.Clear(); }

    private RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void DrawBox(RectF rect, Color fill, float cornerRadius = 0, float borderWidth = 0, Color border = default) =>
        Draws.Add(new Draw(Kind.Box, rect, fill, null, 0, CurrentClip));

    public void DrawBox(RectF rect, Color fill, float cornerRadius, float borderWidth, Color border, ReadOnlySpan<RectF> shows) =>
        Draws.Add(new Draw(Kind.Box, rect, fill, null, 0, CurrentClip, shows.ToArray()));

    public void DrawPicture(Picture picture, RectF rect, Color tint, Padding slice = default) =>
        Draws.Add(new Draw(Kind.Picture, rect, tint, null, 0, CurrentClip));

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale)
    {
        var m = _measurer.Measure(text, size);
        Draws.Add(new Draw(Kind.Text, new RectF(topLeft.X, topLeft.Y, m.X * scale.X, m.Y * scale.Y), color, text.ToString(), size, CurrentClip));
    }

    public void PushClip(RectF rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    public Vector2 Measure(ReadOnlySpan<char> text, float size) => _measurer.Measure(text, size);
    public float LineHeight(float size) => _measurer.LineHeight(size);
    public void Warm(string text, float size) => _measurer.Warm(text, size);

    /// <summary>Every text piece drawn that contains the given text.</summary>
    public IEnumerable<Draw> TextsContaining(string text) => Draws.Where(d => d.Kind == Kind.Text && d.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>All text drawn whose rectangle's centre lies inside an area, in drawing order, joined.</summary>
    public string TextIn(RectF area) =>
        string.Concat(Draws.Where(d => d.Kind == Kind.Text && area.Contains(d.Rect.Center)).Select(d => d.Text));
}
