using System.Numerics;
using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// One frame's drawing kept as a list of requests instead of being painted: the window host records each frame,
/// compares it with the frame on screen and paints only when they differ, and before painting drops every request
/// that a later opaque box or picture covers whole, and paints a plain box that one covers in part only where it
/// shows. Text is measured through the given measurer. A steady frame allocates nothing: the lists keep their
/// capacity.
/// </summary>
public sealed class DisplayList : IRenderer
{
    private enum Op { Box, Picture, Text, PushClip, PopClip }

    /// <summary>Every field four bytes wide, so two commands compare as plain memory.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Command
    {
        public Op Op;
        public RectF Rect;
        public RectF Clip;
        public Color Fill, Border;
        public float Radius, BorderWidth, Size;
        public Vector2 Scale;
        public Padding Slice;
        public int TextStart, TextLength, Picture;
        public FontFace Face;
    }

    /// <summary>Occluders smaller than this share of the reference area are not worth testing against.</summary>
    private const float MinOccluderShare = 0.01f;
    private const int MaxOccluders = 32;
    /// <summary>A plain box cut into more pieces than this is painted whole.</summary>
    private const int MaxPieces = 24;

    private readonly ITextMeasurer _measurer;
    private Command[] _commands = new Command[256];
    private bool[] _covered = new bool[256];
    // A partly covered plain box is painted as the pieces that show: where they start in _pieces and how many.
    private int[] _pieceStart = new int[256], _pieceCount = new int[256];
    private readonly List<RectF> _pieces = new();
    private readonly List<RectF> _cut = new();
    private int _count;
    private char[] _chars = new char[1024];
    private int _charCount;
    private readonly List<Picture> _pictures = new();
    private readonly Stack<RectF> _clips = new();
    private readonly List<RectF> _occluders = new();
    private RectF _clip;

    public DisplayList(ITextMeasurer measurer) => _measurer = measurer;

    public int Count => _count;
    /// <summary>Requests that <see cref="Cull"/> found covered by a later opaque one.</summary>
    public int CoveredCount { get; private set; }

    /// <summary>Starts a new frame: clears every request; drawing is bounded by the given area.</summary>
    public void Begin(RectF area)
    {
        _count = 0;
        _charCount = 0;
        _pictures.Clear();
        _clips.Clear();
        _clip = area;
        CoveredCount = 0;
    }

    private ref Command Add(Op op)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _count * 2);
            Array.Resize(ref _covered, _count * 2);
            Array.Resize(ref _pieceStart, _count * 2);
            Array.Resize(ref _pieceCount, _count * 2);
        }
        _covered[_count] = false;
        _pieceCount[_count] = -1;
        ref var c = ref _commands[_count++];
        c = default;
        c.Op = op;
        c.Clip = _clip;
        return ref c;
    }

    // ---- recording ----

    public void DrawBox(RectF rect, Color fill, float cornerRadius = 0, float borderWidth = 0, Color border = default)
    {
        ref var c = ref Add(Op.Box);
        c.Rect = rect;
        c.Fill = fill;
        c.Radius = cornerRadius;
        c.BorderWidth = borderWidth;
        c.Border = border;
    }

    public void DrawPicture(Picture picture, RectF rect, Color tint, Padding slice = default)
    {
        if (picture == null) return;
        ref var c = ref Add(Op.Picture);
        c.Rect = rect;
        c.Fill = tint;
        c.Slice = slice;
        c.Picture = _pictures.Count;
        _pictures.Add(picture);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale) =>
        DrawText(text, topLeft, size, color, scale, FontFace.Body);

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale, FontFace face)
    {
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        ref var c = ref Add(Op.Text);
        c.Rect = new RectF(topLeft.X, topLeft.Y, 0, 0);
        c.Fill = color;
        c.Size = size;
        c.Scale = scale;
        c.TextStart = _charCount;
        c.TextLength = text.Length;
        c.Face = face;
        _charCount += text.Length;
    }

    public void PushClip(RectF rect)
    {
        _clips.Push(_clip);
        _clip = _clip.Intersect(rect);
        Add(Op.PushClip).Rect = rect;
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clip = _clips.Pop();
        Add(Op.PopClip);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size) => _measurer.Measure(text, size);
    public float LineHeight(float size) => _measurer.LineHeight(size);
    public Vector2 Measure(ReadOnlySpan<char> text, float size, FontFace face) => _measurer.Measure(text, size, face);
    public float LineHeight(float size, FontFace face) => _measurer.LineHeight(size, face);
    public void Warm(string text, float size) => _measurer.Warm(text, size);

    // ---- comparing, culling, painting ----

    /// <summary>True when both lists make the same requests with the same values (so paint the same pixels).</summary>
    public bool SameAs(DisplayList other)
    {
        if (other == null || other._count != _count || other._charCount != _charCount || other._pictures.Count != _pictures.Count)
            return false;
        var a = MemoryMarshal.AsBytes(_commands.AsSpan(0, _count));
        var b = MemoryMarshal.AsBytes(other._commands.AsSpan(0, _count));
        if (!a.SequenceEqual(b)) return false;
        if (!_chars.AsSpan(0, _charCount).SequenceEqual(other._chars.AsSpan(0, _charCount))) return false;
        for (int i = 0; i < _pictures.Count; i++)
            if (!ReferenceEquals(_pictures[i], other._pictures[i])) return false;
        return true;
    }

    /// <summary>
    /// Marks every request that lies wholly under a later opaque one (inside that one's clip), walking back from the
    /// last request. Only large occluders are kept, so the walk stays linear in practice.
    /// </summary>
    public void Cull(RectF area)
    {
        _occluders.Clear();
        _pieces.Clear();
        CoveredCount = 0;
        float minArea = area.Width * area.Height * MinOccluderShare;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var c = ref _commands[i];
            if (c.Op is Op.PushClip or Op.PopClip) continue;
            if (_occluders.Count > 0)
            {
                var bounds = Bounds(in c).Intersect(c.Clip);
                if (CoveredByOccluder(bounds))
                {
                    _covered[i] = true;
                    CoveredCount++;
                    continue;
                }
                if (c.Op == Op.Box && c.Radius <= 0 && (c.BorderWidth <= 0 || c.Border.A <= 0)) Split(i, bounds);
            }
            if (_occluders.Count < MaxOccluders) AddOccluder(in c, minArea);
        }
    }

    private bool CoveredByOccluder(RectF r)
    {
        for (int k = 0; k < _occluders.Count; k++)
        {
            var o = _occluders[k];
            if (r.X >= o.X && r.Y >= o.Y && r.Right <= o.Right && r.Bottom <= o.Bottom) return true;
        }
        return false;
    }

    /// <summary>Cuts a plain box into the pieces no occluder hides; keeps it whole when nothing is hidden or the cut
    /// would take too many pieces.</summary>
    private void Split(int index, RectF bounds)
    {
        _cut.Clear();
        _cut.Add(bounds);
        bool hidden = false;
        for (int k = 0; k < _occluders.Count; k++)
        {
            var o = _occluders[k];
            for (int p = _cut.Count - 1; p >= 0; p--)
            {
                var r = _cut[p];
                if (!(r.X < o.Right && o.X < r.Right && r.Y < o.Bottom && o.Y < r.Bottom)) continue;
                hidden = true;
                _cut.RemoveAt(p);
                float top = MathF.Max(r.Y, o.Y), bottom = MathF.Min(r.Bottom, o.Bottom);
                if (o.Y > r.Y) _cut.Add(new RectF(r.X, r.Y, r.Width, o.Y - r.Y));
                if (o.Bottom < r.Bottom) _cut.Add(new RectF(r.X, o.Bottom, r.Width, r.Bottom - o.Bottom));
                if (o.X > r.X) _cut.Add(new RectF(r.X, top, o.X - r.X, bottom - top));
                if (o.Right < r.Right) _cut.Add(new RectF(o.Right, top, r.Right - o.Right, bottom - top));
                if (_cut.Count > MaxPieces) return;
            }
        }
        if (!hidden) return;
        _pieceStart[index] = _pieces.Count;
        _pieceCount[index] = _cut.Count;
        _pieces.AddRange(_cut);
    }

    private void AddOccluder(in Command c, float minArea)
    {
        RectF solid;
        if (c.Op == Op.Box)
        {
            if (c.Fill.A < 1f) return;
            // Rounded corners and a see-through border leave the edge open; the inside is covered.
            float inset = MathF.Max(c.Radius, c.BorderWidth > 0 && c.Border.A < 1f ? c.BorderWidth : 0);
            solid = Inset(c.Rect, inset);
        }
        else if (c.Op == Op.Picture)
        {
            if (c.Fill.A < 1f || !_pictures[c.Picture].IsOpaque) return;
            solid = c.Rect;
        }
        else return;
        solid = solid.Intersect(c.Clip);
        if (solid.Width * solid.Height >= minArea) _occluders.Add(solid);
    }

    private static RectF Inset(RectF r, float d) =>
        d <= 0 ? r : new RectF(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    private RectF Bounds(in Command c)
    {
        if (c.Op != Op.Text) return c.Rect;
        var m = _measurer.Measure(_chars.AsSpan(c.TextStart, c.TextLength), c.Size, c.Face);
        return new RectF(c.Rect.X, c.Rect.Y, m.X * c.Scale.X, m.Y * c.Scale.Y);
    }

    /// <summary>Sends every request not marked covered to a renderer, in order.</summary>
    public void Replay(IRenderer target)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_covered[i]) continue;
            ref var c = ref _commands[i];
            switch (c.Op)
            {
                case Op.Box when _pieceCount[i] >= 0:
                    for (int p = 0; p < _pieceCount[i]; p++) target.DrawBox(_pieces[_pieceStart[i] + p], c.Fill);
                    break;
                case Op.Box: target.DrawBox(c.Rect, c.Fill, c.Radius, c.BorderWidth, c.Border); break;
                case Op.Picture: target.DrawPicture(_pictures[c.Picture], c.Rect, c.Fill, c.Slice); break;
                case Op.Text: target.DrawText(_chars.AsSpan(c.TextStart, c.TextLength), new Vector2(c.Rect.X, c.Rect.Y), c.Size, c.Fill, c.Scale, c.Face); break;
                case Op.PushClip: target.PushClip(c.Rect); break;
                case Op.PopClip: target.PopClip(); break;
            }
        }
    }
}
