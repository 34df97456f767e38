using System.Diagnostics;
using System.Numerics;
using Juyi.Platform;
using Juyi.Foundation;

/// <summary>
/// One engine frame (pointer dispatch, per-frame steps, routines, layout; no drawing) over 1,000 active elements:
/// a scrolling list of rows with images, labels and buttons, a grid of cells, and moving units whose per-frame
/// step changes their position, so layout is resolved every frame. Prints time and bytes allocated per steady frame,
/// then the same for the draw walk alone (text layout cached) through a renderer that keeps nothing.
/// <c>dotnet run -c Release --project bench -- engine</c>
/// </summary>
internal static class EngineBench
{
    private const int WarmupFrames = 600, MeasuredFrames = 20000;

    private sealed class Unit : Component
    {
        private float _phase;

        protected internal override void Update()
        {
            _phase += GameObject.Scene.Engine.Time.DeltaTime;
            Node.AnchoredPosition = new Vector2(MathF.Sin(_phase) * 20, MathF.Cos(_phase) * 20);
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    public static void Run()
    {
        var root = Directory.CreateTempSubdirectory("juyi-bench-engine-").FullName;
        var engine = Engine.CreateHeadless(Path.Combine(root, "resources"), Path.Combine(root, "data"), profile: 游戏资料.档案);
        engine.Log.ToConsole = false;
        var host = new HeadlessHost(engine);
        int elements = Build(engine.Scene);

        for (int i = 0; i < WarmupFrames; i++) host.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) host.Frame();
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // The slowest of many single frames shows stalls that an average hides.
        double worst = 0;
        for (int i = 0; i < 2000; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        Console.WriteLine($"engine frame, {elements} active elements, {MeasuredFrames} frames (layout resolved every frame)");
        Console.WriteLine($"  time per frame:      {clock.Elapsed.TotalMilliseconds / MeasuredFrames:0.0000} ms   (goal < 0.2 ms)");
        Console.WriteLine($"  slowest frame:       {worst:0.0000} ms");
        Console.WriteLine($"  bytes per frame:     {(double)bytes / MeasuredFrames:0.##} B   (goal 0)");
        Console.WriteLine($"  gen-0 collections:   {GC.CollectionCount(0) - gcBefore}");

        // The draw walk with text layout, through a renderer that keeps nothing: what the window pays on the CPU.
        var sink = new SinkRenderer();
        for (int i = 0; i < WarmupFrames; i++) SceneDrawer.Draw(engine.Scene, sink);
        sink.Calls = 0;
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        const int drawFrames = 5000;
        for (int i = 0; i < drawFrames; i++) SceneDrawer.Draw(engine.Scene, sink);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"draw walk (no GPU), {sink.Calls / drawFrames} draw requests a frame");
        Console.WriteLine($"  time per frame:      {clock.Elapsed.TotalMilliseconds / drawFrames:0.0000} ms");
        Console.WriteLine($"  bytes per frame:     {(double)bytes / drawFrames:0.##} B");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private sealed class SinkRenderer : IRenderer
    {
        private readonly ApproximateTextMeasurer _m = new();
        public long Calls;
        public Vector2 Measure(ReadOnlySpan<char> text, float size) => _m.Measure(text, size);
        public float LineHeight(float size) => _m.LineHeight(size);
        public void Warm(string text, float size) { }
        public void DrawBox(RectF rect, Color fill, float cornerRadius = 0, float borderWidth = 0, Color border = default) => Calls++;
        public void DrawPicture(Picture picture, RectF rect, Color tint, Padding slice = default) => Calls++;
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale) => Calls++;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    private static GameObject Obj(Scene scene, string name, GameObject parent, Vector2 size)
    {
        var go = new GameObject(name, scene);
        if (parent != null) go.Node.SetParent(parent.Node);
        go.Node.SizeDelta = size;
        return go;
    }

    private static int Build(Scene scene)
    {
        var canvas = Obj(scene, "画布", null, Vector2.Zero);
        canvas.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // A scrolling list: 150 rows of a button image, a label and an icon (600 elements).
        var view = Obj(scene, "列表", canvas, new Vector2(1000, 1200));
        view.AddComponent<Image>();
        view.AddComponent<ScrollView>();
        var content = Obj(scene, "内容", view, new Vector2(0, 0));
        content.Node.AnchorMax = new Vector2(1, 0);
        content.AddComponent(new VerticalList { Spacing = 8, FitHeight = true, Padding = new Padding(10, 10, 10, 10) });
        for (int i = 0; i < 150; i++)
        {
            var row = Obj(scene, "行" + i, content, new Vector2(0, 100));
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            var label = Obj(scene, "名称", row, new Vector2(600, 80));
            label.AddComponent<Label>().Text = "第" + i + "行 <color=#ff9600>宋江</color>";
            var icon = Obj(scene, "图", row, new Vector2(80, 80));
            icon.AddComponent<Image>().CornerRadius = 10;
            var count = Obj(scene, "数", row, new Vector2(100, 80));
            count.AddComponent<Label>().Text = "x" + i;
        }

        // A grid of 300 cells, 100 of them with a ticking per-frame step.
        var grid = Obj(scene, "格子", canvas, new Vector2(1000, 600));
        grid.AddComponent(new GridList { CellSize = new Vector2(90, 90), Spacing = new Vector2(4, 4) });
        for (int i = 0; i < 300; i++)
        {
            var cell = Obj(scene, i.ToString(), grid, Vector2.Zero);
            cell.AddComponent<Image>();
            if (i % 3 == 0) cell.AddComponent<Ticker>();
        }

        // 98 moving units, each under a cell-like parent with a label.
        var field = Obj(scene, "战场", canvas, new Vector2(1000, 800));
        for (int i = 0; i < 49; i++)
        {
            var slot = Obj(scene, "位" + i, field, new Vector2(150, 150));
            var unit = Obj(scene, "兵", slot, new Vector2(120, 120));
            unit.AddComponent<Label>().Text = "兵" + i;
            unit.AddComponent<Unit>();
        }

        int n = 0;
        ObjectFinder.Walk(scene, _ => n++);
        return n;
    }
}
