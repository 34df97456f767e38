using System.Numerics;
using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// One frame's drawing kept as a list of requests instead of being painted: the window host records each frame,
/// compares it with the frame on screen and paints only when they differ, and before painting drops every request
/// that later opaque boxes or pictures cover whole, and hands a box or picture that they cover in part to the
/// renderer with the parts of it that show, so it paints only those. A see-through box that lies on one opaque
/// box alone (a grid cell on its panel) is painted opaque in its solid middle, in the colour the blend gives there,
/// so the box under it need not be painted there. The requests between <see cref="BeginPicture"/> and its end are
/// one picture: a keeper of pictures (<see cref="IPictureKeeper"/>) draws it once and then that picture, until what
/// the picture draws changes (<see cref="KeepPictures"/>). Text is measured through the given measurer. A
/// steady frame allocates nothing: the lists keep their capacity.
/// </summary>
public sealed class DisplayList : IRenderer
{
    internal enum Op { Box, Picture, Text, PushClip, PopClip, BeginPicture, EndPicture }

    /// <summary>Every field four bytes wide, so two commands compare as plain memory. A picture's begin holds its key's
    /// index in Picture and its end's index in TextLength; its end holds its begin's index in TextLength.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Command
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

    /// <summary>Occluders smaller than this share of the reference area hide too little to be worth testing against
    /// (a battle card's health bar is about 0.08 %).</summary>
    private const float MinOccluderShare = 0.0005f;
    private const int MaxOccluders = 1024;
    /// <summary>A box cut into more pieces than this is painted whole; so is one that each piece would spare fewer
    /// hidden pixels than this, as every piece is painted as sprites of its own, a cost of its own on the host.</summary>
    private const float MinHiddenPixelsAPiece = 200;
    /// <summary>A box is cut only by occluders of at least this share of its own area: a battle field by its grid
    /// cells, not by every card, name band and health bar on them, which would leave it in many more pieces for
    /// little more hidden.</summary>
    private const float MinOccluderShareOfBox = 0.015f;
    private const int MaxPieces = 1024;
    /// <summary>A picture is painted one clipped pass a piece, each a draw call of its own: it is cut only by large
    /// occluders, and painted whole when that still leaves more pieces than this.</summary>
    private const int MaxPictureParts = 16;
    private const float MinPictureOccluderShare = 0.01f;
    /// <summary>Occluders are found through a grid of buckets over the area, so a frame of many cards stays linear.</summary>
    private const int GridColumns = 16, GridRows = 32;

    private readonly ITextMeasurer _measurer;
    private Command[] _commands = new Command[256];
    private bool[] _covered = new bool[256];
    // The opaque box a see-through box lies on alone, or -1; and every request's bounds inside its clip.
    private int[] _ground = new int[256];
    private RectF[] _bounds = new RectF[256];
    // A partly covered plain box is painted as the pieces that show: where they start in _pieces and how many.
    private int[] _pieceStart = new int[256], _pieceCount = new int[256];
    // The picture each request is part of (its begin's index), or -1; and, for a picture's begin, whether the frame
    // draws the kept picture instead of its requests.
    private int[] _pictureOf = new int[256];
    private bool[] _drawKept = new bool[256];
    private PictureGround[] _pictureGround = new PictureGround[256];
    private readonly List<object> _keys = new();
    private int _openPicture = -1;
    private float _pixel;
    private readonly List<RectF> _pieces = new();
    private readonly List<RectF> _cut = new();
    private int _count;
    private char[] _chars = new char[1024];
    private int _charCount;
    private readonly List<Picture> _pictures = new();
    private readonly Stack<RectF> _clips = new();
    private readonly List<RectF> _occluders = new();
    private readonly List<int>[] _grid = new List<int>[GridColumns * GridRows];
    private int[] _seen = new int[64];
    private int _stamp;
    private RectF _gridArea, _clip;

    public DisplayList(ITextMeasurer measurer)
    {
        _measurer = measurer;
        for (int i = 0; i < _grid.Length; i++) _grid[i] = new List<int>();
    }

    public int Count => _count;
    /// <summary>Requests that <see cref="Cull"/> found covered by a later opaque one.</summary>
    public int CoveredCount { get; private set; }

    /// <summary>Starts a new frame: clears every request; drawing is bounded by the given area.</summary>
    public void Begin(RectF area)
    {
        _count = 0;
        _charCount = 0;
        _pictures.Clear();
        _keys.Clear();
        _openPicture = -1;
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
            Array.Resize(ref _ground, _count * 2);
            Array.Resize(ref _bounds, _count * 2);
            Array.Resize(ref _pieceStart, _count * 2);
            Array.Resize(ref _pieceCount, _count * 2);
            Array.Resize(ref _pictureOf, _count * 2);
            Array.Resize(ref _drawKept, _count * 2);
            Array.Resize(ref _pictureGround, _count * 2);
        }
        _covered[_count] = false;
        _pieceCount[_count] = -1;
        _ground[_count] = -1;
        _pictureOf[_count] = _openPicture;
        _drawKept[_count] = false;
        _pictureGround[_count] = default;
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

    public void BeginPicture(object key)
    {
        if (_openPicture >= 0 || key == null) return;
        ref var c = ref Add(Op.BeginPicture);
        c.Picture = _keys.Count;
        c.TextLength = -1;
        _keys.Add(key);
        _openPicture = _count - 1;
    }

    public void EndPicture()
    {
        if (_openPicture < 0) return;
        int begin = _openPicture;
        _openPicture = -1;
        Add(Op.EndPicture).TextLength = begin;
        _commands[begin].TextLength = _count - 1;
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
        if (other == null || other._count != _count || other._charCount != _charCount || other._pictures.Count != _pictures.Count
            || other._keys.Count != _keys.Count)
            return false;
        var a = MemoryMarshal.AsBytes(_commands.AsSpan(0, _count));
        var b = MemoryMarshal.AsBytes(other._commands.AsSpan(0, _count));
        if (!a.SequenceEqual(b)) return false;
        if (!_chars.AsSpan(0, _charCount).SequenceEqual(other._chars.AsSpan(0, _charCount))) return false;
        for (int i = 0; i < _pictures.Count; i++)
            if (!ReferenceEquals(_pictures[i], other._pictures[i])) return false;
        for (int i = 0; i < _keys.Count; i++)
            if (!ReferenceEquals(_keys[i], other._keys[i])) return false;
        return true;
    }

    private static bool IsMarker(Op op) => op is Op.PushClip or Op.PopClip or Op.BeginPicture or Op.EndPicture;

    /// <summary>
    /// Marks every request that lies wholly under later opaque ones (inside their clip), walking back from the last
    /// request, and gives each box or picture partly under them the pieces of it that show. <paramref name="pixel"/>
    /// is a window pixel in reference units: a rounded corner's solid part is taken a pixel smaller, as the window
    /// rounds its edges to whole pixels.
    /// </summary>
    public void Cull(RectF area, float pixel = 0)
    {
        _occluders.Clear();
        _pieces.Clear();
        foreach (var bucket in _grid) bucket.Clear();
        _gridArea = area;
        CoveredCount = 0;
        float areaSize = area.Width * area.Height, pixelArea = pixel > 0 ? pixel * pixel : 1;
        _pixel = pixel;
        PictureBounds(pixel);
        FindGrounds(pixel);
        bool inPicture = false;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var c = ref _commands[i];
            if (c.Op is Op.PushClip or Op.PopClip) continue;
            if (c.Op == Op.EndPicture)
            {
                // A picture is drawn whole or not at all: its requests hide what lies under them, but nothing later
                // takes any of them away unless it hides the whole picture.
                int begin = c.TextLength;
                if (_occluders.Count > 0 && _bounds[begin].Width > 0 && CoveredByOccluder(_bounds[begin].Intersect(c.Clip)))
                {
                    for (int j = begin; j <= i; j++)
                    {
                        _covered[j] = true;
                        if (!IsMarker(_commands[j].Op)) CoveredCount++;
                    }
                    i = begin;
                    continue;
                }
                // On a ground the picture is opaque over it, and hides what lies under it there.
                var ground = _pictureGround[begin] = Ground(begin);
                if (!ground.IsNone) AddOccluder(ground.Area, c.Clip, areaSize * MinOccluderShare);
                inPicture = true;
                continue;
            }
            if (c.Op == Op.BeginPicture)
            {
                inPicture = false;
                continue;
            }
            if (_occluders.Count > 0 && !inPicture)
            {
                var bounds = _bounds[i];
                if (CoveredByOccluder(bounds))
                {
                    _covered[i] = true;
                    CoveredCount++;
                    continue;
                }
                if (c.Op == Op.Box) Split(i, bounds, bounds.Width * bounds.Height * MinOccluderShareOfBox, MaxPieces, MinHiddenPixelsAPiece * pixelArea);
                else if (c.Op == Op.Picture && c.Slice == default) Split(i, bounds, areaSize * MinPictureOccluderShare, MaxPictureParts, 0);
                if (_pieceCount[i] == 0)
                {
                    _covered[i] = true;
                    CoveredCount++;
                    continue;
                }
            }
            if (_occluders.Count < MaxOccluders) AddOccluders(in c, _ground[i] >= 0, areaSize * MinOccluderShare, pixel);
        }
    }

    /// <summary>Every request's bounds inside its clip, and each picture's (on its begin): all its requests whole, a
    /// text's two pixels more, as glyphs may reach a little past the advance they are measured by, and a quarter pixel
    /// all round, so that rounding to whole pixels never leaves an edge of what it holds outside it.</summary>
    private void PictureBounds(float pixel)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (c.Op == Op.BeginPicture) _bounds[i] = default;
            if (IsMarker(c.Op)) continue;
            var raw = Bounds(in c);
            _bounds[i] = raw.Intersect(c.Clip);
            int p = _pictureOf[i];
            if (p < 0 || raw.Width <= 0 || raw.Height <= 0) continue;
            if (c.Op == Op.Text) raw = Outset(raw, 2 * pixel);
            var b = _bounds[p];
            _bounds[p] = b.Width <= 0 ? raw : Union(b, raw);
        }
        for (int i = 0; i < _count; i++)
            if (_commands[i].Op == Op.BeginPicture && _bounds[i].Width > 0) _bounds[i] = Outset(_bounds[i], pixel / 4);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    private static RectF Outset(RectF r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    /// <summary>How far back a see-through box looks for the opaque box it lies on.</summary>
    private const int MaxGroundSearch = 4096;

    /// <summary>
    /// Finds each plain see-through box whose whole area was last painted by one opaque box's solid part, with nothing
    /// drawn over that part of it in between: what shows through it is that box's colour alone.
    /// </summary>
    private void FindGrounds(float pixel)
    {
        Span<RectF> solids = stackalloc RectF[2];
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (c.Op != Op.Box || c.Fill.A <= 0 || c.Fill.A >= 1 || (c.BorderWidth > 0 && c.Border.A > 0)) continue;
            var b = _bounds[i];
            if (b.Width <= 0 || b.Height <= 0) continue;
            // A box of a picture looks no further back than its picture.
            int stop = Math.Max(Math.Max(0, i - MaxGroundSearch), _pictureOf[i]);
            for (int k = i - 1; k >= stop; k--)
            {
                k = PastPictureClearOf(k, b);
                ref var under = ref _commands[k];
                if (IsMarker(under.Op)) continue;
                var o = _bounds[k];
                if (!(o.X < b.Right && b.X < o.Right && o.Y < b.Bottom && b.Y < o.Bottom)) continue;
                // A picture's box lies on a box of its own picture or on none: the picture is kept apart from what
                // lies under it.
                if (_pictureOf[i] >= 0 && _pictureOf[k] != _pictureOf[i]) break;
                if (under.Op == Op.Box && _ground[k] < 0)
                {
                    int n = Solids(in under, false, pixel, solids);
                    for (int j = 0; j < n; j++)
                    {
                        var r = solids[j].Intersect(under.Clip);
                        if (b.X >= r.X && b.Y >= r.Y && b.Right <= r.Right && b.Bottom <= r.Bottom) _ground[i] = k;
                    }
                }
                break;
            }
        }
    }

    /// <summary>Walking back, the end of a picture that lies clear of an area is passed over whole: its begin instead.</summary>
    private int PastPictureClearOf(int k, RectF area)
    {
        ref var c = ref _commands[k];
        if (c.Op != Op.EndPicture) return k;
        var o = _bounds[c.TextLength];
        return o.X < area.Right && area.X < o.Right && o.Y < area.Bottom && area.Y < o.Bottom ? k : c.TextLength;
    }

    private bool CoveredByOccluder(RectF r)
    {
        // An occluder that holds the whole rectangle holds its top-left corner: one bucket is enough.
        foreach (int k in _grid[Bucket(r.X, r.Y)])
        {
            var o = _occluders[k];
            if (r.X >= o.X && r.Y >= o.Y && r.Right <= o.Right && r.Bottom <= o.Bottom) return true;
        }
        return false;
    }

    private int Column(float x) => Math.Clamp((int)((x - _gridArea.X) * GridColumns / _gridArea.Width), 0, GridColumns - 1);
    private int Row(float y) => Math.Clamp((int)((y - _gridArea.Y) * GridRows / _gridArea.Height), 0, GridRows - 1);
    private int Bucket(float x, float y) => Row(y) * GridColumns + Column(x);

    /// <summary>
    /// Cuts a box or picture into the pieces that no occluder of at least <paramref name="minArea"/> hides; keeps it
    /// whole when nothing is hidden, the cut would take more than <paramref name="maxPieces"/> or it would spare less
    /// than <paramref name="minHiddenAPiece"/> a piece. The pieces are
    /// disjoint and together hold every part of it that shows.
    /// </summary>
    private void Split(int index, RectF bounds, float minArea, int maxPieces, float minHiddenAPiece)
    {
        _cut.Clear();
        _cut.Add(bounds);
        bool hidden = false;
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
        int c0 = Column(bounds.X), c1 = Column(bounds.Right), r0 = Row(bounds.Y), r1 = Row(bounds.Bottom);
        for (int row = r0; row <= r1; row++)
        for (int col = c0; col <= c1; col++)
        foreach (int k in _grid[row * GridColumns + col])
        {
            if (_seen[k] == _stamp) continue;
            _seen[k] = _stamp;
            var o = _occluders[k];
            if (o.Width * o.Height < minArea || !(bounds.X < o.Right && o.X < bounds.Right && bounds.Y < o.Bottom && o.Y < bounds.Bottom)) continue;
            for (int p = _cut.Count - 1; p >= 0; p--)
            {
                var r = _cut[p];
                if (!(r.X < o.Right && o.X < r.Right && r.Y < o.Bottom && o.Y < r.Bottom)) continue;
                hidden = true;
                // The last piece takes its place: it is either one already tested against this occluder or one cut
                // from it, clear of it either way.
                _cut[p] = _cut[^1];
                _cut.RemoveAt(_cut.Count - 1);
                float top = MathF.Max(r.Y, o.Y), bottom = MathF.Min(r.Bottom, o.Bottom);
                if (o.Y > r.Y) _cut.Add(new RectF(r.X, r.Y, r.Width, o.Y - r.Y));
                if (o.Bottom < r.Bottom) _cut.Add(new RectF(r.X, o.Bottom, r.Width, r.Bottom - o.Bottom));
                if (o.X > r.X) _cut.Add(new RectF(r.X, top, o.X - r.X, bottom - top));
                if (o.Right < r.Right) _cut.Add(new RectF(o.Right, top, r.Right - o.Right, bottom - top));
            }
            if (_cut.Count > maxPieces) return;
        }
        if (!hidden) return;
        if (_cut.Count > 0 && minHiddenAPiece > 0)
        {
            float shown = 0;
            foreach (var r in _cut) shown += r.Width * r.Height;
            if (bounds.Width * bounds.Height - shown < minHiddenAPiece * _cut.Count) return;
        }
        _pieceStart[index] = _pieces.Count;
        _pieceCount[index] = _cut.Count;
        _pieces.AddRange(_cut);
    }

    /// <summary>
    /// The parts of an opaque request that hide what lies under it: a box's fill inside any see-through border, as
    /// two bands clear of its rounded corners (the middle cross of the shape); an opaque picture whole.
    /// </summary>
    private void AddOccluders(in Command c, bool grounded, float minArea, float pixel)
    {
        if (c.Op == Op.Box)
        {
            Span<RectF> solids = stackalloc RectF[2];
            int n = Solids(in c, grounded, pixel, solids);
            for (int j = 0; j < n; j++) AddOccluder(solids[j], c.Clip, minArea);
        }
        else if (c.Op == Op.Picture && c.Fill.A >= 1f && _pictures[c.Picture].IsOpaque)
            AddOccluder(c.Rect, c.Clip, minArea);
    }

    /// <summary>The solid part of a box painted opaque (a grounded see-through box's included): inside any
    /// see-through border, the two bands clear of its rounded corners; none when it is see-through.</summary>
    private static int Solids(in Command c, bool grounded, float pixel, Span<RectF> into)
    {
        if (c.Fill.A < 1f && !grounded) return 0;
        float edge = c.BorderWidth > 0 && c.Border.A < 1f ? c.BorderWidth + pixel : 0;
        // The window rounds a corner's radius and the box's edges each to whole pixels; a grounded box's corner
        // pieces, a pixel wider than the radius, stay see-through, so its solid part starts a pixel further in.
        float corner = c.Radius > 0 ? MathF.Max(c.Radius + (c.Fill.A < 1f ? 2 : 1) * pixel, edge) : edge;
        into[0] = Inset(c.Rect, corner, edge);
        if (corner <= edge) return 1;
        into[1] = Inset(c.Rect, edge, corner);
        return 2;
    }

    private void AddOccluder(RectF solid, RectF clip, float minArea)
    {
        solid = solid.Intersect(clip);
        if (solid.Width * solid.Height < minArea || _occluders.Count >= MaxOccluders) return;
        int k = _occluders.Count;
        _occluders.Add(solid);
        if (_seen.Length < _occluders.Count) Array.Resize(ref _seen, _seen.Length * 2);
        for (int row = Row(solid.Y); row <= Row(solid.Bottom); row++)
        for (int col = Column(solid.X); col <= Column(solid.Right); col++)
            _grid[row * GridColumns + col].Add(k);
    }

    private static RectF Inset(RectF r, float dx, float dy) =>
        new(r.X + dx, r.Y + dy, MathF.Max(0, r.Width - 2 * dx), MathF.Max(0, r.Height - 2 * dy));

    private RectF Bounds(in Command c)
    {
        if (c.Op != Op.Text) return c.Rect;
        var m = _measurer.Measure(_chars.AsSpan(c.TextStart, c.TextLength), c.Size, c.Face);
        return new RectF(c.Rect.X, c.Rect.Y, m.X * c.Scale.X, m.Y * c.Scale.Y);
    }

    private ReadOnlySpan<RectF> Pieces(int i) => CollectionsMarshal.AsSpan(_pieces).Slice(_pieceStart[i], _pieceCount[i]);

    // ---- kept pictures ----

    /// <summary>
    /// Decides, for each picture of this frame, whether the keeper draws its kept copy: a picture that draws the same
    /// as when last seen (same requests, values, texts, bounds and ground) and is held is drawn kept; one the same as
    /// last frame but not held is drawn into the keeper now and then kept; one that has changed is drawn as its
    /// requests this frame, and kept once it has stayed the same for a frame, so a card that flashes or fades does not
    /// cost a picture every frame. Pictures not in this frame are let go. Call after <see cref="Cull"/>, before the
    /// frame's drawing begins (the keeper draws into pictures of its own). The picture's ground is found by Cull.
    /// </summary>
    public void KeepPictures(IPictureKeeper keeper, KeptPictures kept)
    {
        kept.Frame++;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (c.Op != Op.BeginPicture || c.TextLength < 0) continue;
            int end = c.TextLength;
            var key = _keys[c.Picture];
            _drawKept[i] = false;
            var ground = _pictureGround[i];
            var entry = kept.Find(key);
            if (_covered[i] || _bounds[i].Width <= 0)
            {
                if (entry != null) entry.Seen = kept.Frame;
                i = end;
                continue;
            }
            if (entry == null || !entry.Matches(this, i, end, ground))
            {
                kept.Remember(key, this, i, end, ground).Seen = kept.Frame;
                i = end;
                continue;
            }
            entry.Seen = kept.Frame;
            if (!entry.Kept || !keeper.Holds(key))
            {
                entry.Kept = false;
                if (keeper.BeginKeep(key, _bounds[i], ground))
                {
                    Replay(keeper, i + 1, end);
                    keeper.EndKeep();
                    entry.Kept = true;
                }
            }
            _drawKept[i] = entry.Kept;
            i = end;
        }
        keeper.FinishKeeping();
        kept.LetGoOfUnseen(keeper);
    }

    /// <summary>
    /// The colour under a picture where its own see-through pixels overlap each other, when one box paints all of
    /// that area in one colour: drawn onto that colour, the picture's pixels there come out as on the frame (its
    /// other pixels, opaque or of one see-through layer, compose exactly either way). Tried in turn: the whole of its
    /// first box, then the fill of its first bordered box with rounded corners, where fill and border meet on
    /// antialiased arcs. None when neither lies on one colour.
    /// </summary>
    private PictureGround Ground(int begin)
    {
        int end = _commands[begin].TextLength, first = -1, bordered = -1;
        for (int i = begin + 1; i < end && (first < 0 || bordered < 0); i++)
        {
            ref var c = ref _commands[i];
            if (c.Op != Op.Box) continue;
            if (first < 0) first = i;
            if (bordered < 0 && c.BorderWidth > 0 && c.Border.A > 0 && c.Radius > c.BorderWidth) bordered = i;
        }
        if (first < 0) return default;
        var whole = GroundUnder(begin, _commands[first].Rect.Intersect(_commands[first].Clip));
        if (!whole.IsNone || bordered < 0) return whole;
        ref var b = ref _commands[bordered];
        return GroundUnder(begin, Inset(b.Rect, b.BorderWidth, b.BorderWidth).Intersect(b.Clip));
    }

    private PictureGround GroundUnder(int begin, RectF area)
    {
        if (area.Width <= 0 || area.Height <= 0) return default;
        for (int k = begin - 1; k >= Math.Max(0, begin - MaxGroundSearch); k--)
        {
            k = PastPictureClearOf(k, area);
            ref var under = ref _commands[k];
            if (IsMarker(under.Op)) continue;
            var o = _bounds[k];
            if (!(o.X < area.Right && area.X < o.Right && o.Y < area.Bottom && area.Y < o.Bottom)) continue;
            bool grounded = _ground[k] >= 0;
            if (under.Op != Op.Box || (under.Fill.A < 1 && !grounded) || (under.BorderWidth > 0 && under.Border.A > 0)) return default;
            // Straight edges are whole pixels on both, rounded alike; a rounded corner's antialiased arc is kept
            // a pixel away.
            if (!InsideShape(area, under.Rect.Intersect(under.Clip), under.Radius, 1f * _pixel)) return default;
            return new PictureGround(area, under.Fill, grounded ? _commands[_ground[k]].Fill : default, grounded);
        }
        return default;
    }

    /// <summary>Whether a rectangle lies inside a rounded box, a margin clear of its rounded corners' arcs: its
    /// corners do, the shape being convex.</summary>
    internal static bool InsideShape(RectF r, RectF box, float radius, float arcMargin)
    {
        if (r.X < box.X || r.Y < box.Y || r.Right > box.Right || r.Bottom > box.Bottom) return false;
        if (radius <= 0) return true;
        float reach = radius - arcMargin;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.X, r.Y), new(r.Right, r.Y), new(r.X, r.Bottom), new(r.Right, r.Bottom) };
        foreach (var v in corners)
        {
            float cx = v.X < box.X + radius ? box.X + radius : v.X > box.Right - radius ? box.Right - radius : float.NaN;
            float cy = v.Y < box.Y + radius ? box.Y + radius : v.Y > box.Bottom - radius ? box.Bottom - radius : float.NaN;
            if (float.IsNaN(cx) || float.IsNaN(cy)) continue;
            if (reach <= 0 || Vector2.Distance(v, new Vector2(cx, cy)) > reach) return false;
        }
        return true;
    }

    /// <summary>What a picture drew when last seen, to tell whether it draws the same now.</summary>
    internal bool SameRequests(int begin, int end, Command[] commands, char[] chars, List<Picture> pictures)
    {
        int n = end - begin - 1;
        int charBase = CharBase(begin, end), pictureBase = PictureBase(begin, end);
        for (int j = 0; j < n; j++)
        {
            var c = Rebased(begin + 1 + j, charBase, pictureBase);
            if (!MemoryMarshal.AsBytes(new ReadOnlySpan<Command>(in c)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Command>(in commands[j]))))
                return false;
            if (c.Op == Op.Text && !_chars.AsSpan(charBase + c.TextStart, c.TextLength).SequenceEqual(chars.AsSpan(c.TextStart, c.TextLength)))
                return false;
            if (c.Op == Op.Picture && !ReferenceEquals(_pictures[pictureBase + c.Picture], pictures[c.Picture])) return false;
        }
        return true;
    }

    /// <summary>Copies a picture's requests, their texts and pictures counted from the picture's own first.</summary>
    internal void CopyRequests(int begin, int end, ref Command[] commands, ref char[] chars, List<Picture> pictures)
    {
        int n = end - begin - 1;
        int charBase = CharBase(begin, end), pictureBase = PictureBase(begin, end);
        if (commands.Length < n) commands = new Command[Math.Max(n, commands.Length * 2)];
        int charEnd = 0;
        pictures.Clear();
        for (int j = 0; j < n; j++)
        {
            var c = commands[j] = Rebased(begin + 1 + j, charBase, pictureBase);
            if (c.Op == Op.Text) charEnd = c.TextStart + c.TextLength;
            if (c.Op == Op.Picture) pictures.Add(_pictures[pictureBase + c.Picture]);
        }
        if (chars.Length < charEnd) chars = new char[Math.Max(charEnd, chars.Length * 2)];
        _chars.AsSpan(charBase, charEnd).CopyTo(chars);
    }

    private Command Rebased(int i, int charBase, int pictureBase)
    {
        var c = _commands[i];
        if (c.Op == Op.Text) c.TextStart -= charBase;
        if (c.Op == Op.Picture) c.Picture -= pictureBase;
        return c;
    }

    private int CharBase(int begin, int end)
    {
        for (int i = begin + 1; i < end; i++)
            if (_commands[i].Op == Op.Text) return _commands[i].TextStart;
        return 0;
    }

    private int PictureBase(int begin, int end)
    {
        for (int i = begin + 1; i < end; i++)
            if (_commands[i].Op == Op.Picture) return _commands[i].Picture;
        return 0;
    }

    internal RectF BoundsOf(int begin) => _bounds[begin];

    internal static void DrawGround(IRenderer target, PictureGround g)
    {
        if (g.IsNone) return;
        if (g.Over) target.DrawBoxOver(g.Area, g.Fill, 0, g.Under, default);
        else target.DrawBox(g.Area, g.Fill);
    }

    /// <summary>Sends every request not marked covered to a renderer, in order.</summary>
    public void Replay(IRenderer target) => Replay(target, 0, _count);

    private void Replay(IRenderer target, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (_covered[i]) continue;
            ref var c = ref _commands[i];
            switch (c.Op)
            {
                case Op.BeginPicture when _drawKept[i] && target is IPictureKeeper keeper:
                    keeper.DrawKept(_keys[c.Picture], _bounds[i]);
                    i = c.TextLength;
                    break;
                case Op.BeginPicture:
                    target.BeginPicture(_keys[c.Picture]);
                    // Drawn as its requests, a picture on a ground still paints it: it hides what lay there.
                    DrawGround(target, _pictureGround[i]);
                    break;
                case Op.EndPicture: target.EndPicture(); break;
                case Op.Box when _ground[i] >= 0:
                    target.DrawBoxOver(c.Rect, c.Fill, c.Radius, _commands[_ground[i]].Fill, _pieceCount[i] > 0 ? Pieces(i) : default);
                    break;
                case Op.Box when _pieceCount[i] > 0 && c.Radius <= 0 && (c.BorderWidth <= 0 || c.Border.A <= 0):
                    for (int p = 0; p < _pieceCount[i]; p++) target.DrawBox(_pieces[_pieceStart[i] + p], c.Fill);
                    break;
                case Op.Box when _pieceCount[i] > 0:
                    target.DrawBox(c.Rect, c.Fill, c.Radius, c.BorderWidth, c.Border, Pieces(i));
                    break;
                case Op.Box: target.DrawBox(c.Rect, c.Fill, c.Radius, c.BorderWidth, c.Border); break;
                case Op.Picture when _pieceCount[i] > 0:
                    target.DrawPicture(_pictures[c.Picture], c.Rect, c.Fill, Pieces(i));
                    break;
                case Op.Picture: target.DrawPicture(_pictures[c.Picture], c.Rect, c.Fill, c.Slice); break;
                case Op.Text: target.DrawText(_chars.AsSpan(c.TextStart, c.TextLength), new Vector2(c.Rect.X, c.Rect.Y), c.Size, c.Fill, c.Scale, c.Face); break;
                case Op.PushClip: target.PushClip(c.Rect); break;
                case Op.PopClip: target.PopClip(); break;
            }
        }
    }
}

/// <summary>
/// What each kept picture drew when last seen, by key, shared by the display lists a host swaps between frames.
/// An entry's arrays are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class KeptPictures
{
    internal sealed class Entry
    {
        public DisplayList.Command[] Commands = new DisplayList.Command[16];
        public char[] Chars = new char[16];
        public readonly List<Picture> Pictures = new();
        public int Count;
        public RectF Bounds;
        public PictureGround Ground;
        public bool Kept;
        public int Seen;

        public bool Matches(DisplayList list, int begin, int end, PictureGround ground) =>
            end - begin - 1 == Count && ground == Ground && list.BoundsOf(begin) == Bounds
            && list.SameRequests(begin, end, Commands, Chars, Pictures);
    }

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _gone = new();
    // Entries of pictures let go of, arrays and all, for the next new picture (cards and labels come and go).
    private readonly Stack<Entry> _free = new();

    internal int Frame;

    /// <summary>How many pictures are remembered.</summary>
    public int Count => _entries.Count;

    internal Entry Find(object key) => _entries.GetValueOrDefault(key);

    internal Entry Remember(object key, DisplayList list, int begin, int end, PictureGround ground)
    {
        if (!_entries.TryGetValue(key, out var e)) _entries[key] = e = _free.TryPop(out var f) ? f : new Entry();
        list.CopyRequests(begin, end, ref e.Commands, ref e.Chars, e.Pictures);
        e.Count = end - begin - 1;
        e.Bounds = list.BoundsOf(begin);
        e.Ground = ground;
        e.Kept = false;
        return e;
    }

    internal void LetGoOfUnseen(IPictureKeeper keeper)
    {
        _gone.Clear();
        foreach (var (key, e) in _entries)
            if (e.Seen != Frame) _gone.Add(key);
        foreach (var key in _gone)
        {
            _entries.Remove(key, out var e);
            e.Pictures.Clear(); // no picture stays reachable through a spare entry
            _free.Push(e);
            keeper.Forget(key);
        }
        _gone.Clear();
    }
}
