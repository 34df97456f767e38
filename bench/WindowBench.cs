/*
 * Measures how fast the desktop host draws a crowded but unchanging screen. Run creates a windowed
 * engine and hands two callbacks to DesktopHost.Run: Ready times the glyph warming and then builds
 * the scene, and AfterDraw counts frames, adds up draw figures and ends the run. Both callbacks
 * write to locals captured from Run, which prints them once the host returns. The figures
 * therefore mean something only after AfterDraw has reached its last measured frame and called
 * Quit.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Juyi.Platform;
using Juyi.Foundation;

/// <summary>
/// A window frame of 150 text labels and 100 images (rounded bordered boxes and pictures), drawn as fast as the
/// machine goes: frames per second, draw calls and sprites per frame; also the cost of warming 1,500 new CJK
/// glyphs and the font's size. Needs a display: under a virtual screen run
/// <c>xvfb-run -s "-screen 0 1280x2400x24" dotnet run -c Release --project bench -- window</c>.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// The two add up: the clock starts after frame 60 is drawn and stops after frame 660, so it
    /// spans exactly 600 frames.
    /// </summary>
    private const int WarmupFrames = 60, MeasuredFrames = 600;
    private static readonly string ShotFile = Path.Combine(Path.GetTempPath(), "juyi-bench-window.png");

    public static void Run()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        var data = Directory.CreateTempSubdirectory("juyi-bench-").FullName;
        var engine = new Engine(resources, data, seed: 1, headless: false, profile: 游戏资料.档案);
        engine.Log.ToConsole = false;
        // The scene stays still once built, so PaintEveryFrame keeps each frame doing real draw
        // work; the per-frame averages divide by MeasuredFrames and rely on that.
        var options = new DesktopOptions { Unthrottled = true, PaintEveryFrame = true };
        int frame = 0;
        long drawCalls = 0, sprites = 0, maxDrawCalls = 0;
        var clock = new Stopwatch();
        double warmMs = 0;

        options.Ready = () =>
        {
            var measurer = engine.GetService<ITextMeasurer>();
            var glyphs = NewGlyphs(1500);
            var t = Stopwatch.StartNew();
            measurer.Warm(glyphs, 40);
            // Read before BuildScreen, so creating the scene is not counted as warming.
            warmMs = t.Elapsed.TotalMilliseconds;
            BuildScreen(engine);
        };
        options.AfterDraw = f =>
        {
            frame++;
            // Taken at frame 2, well inside the warm-up, so the capture's cost stays off the
            // clock.
            if (frame == 2) engine.GetService<IScreenCapture>().Capture(ShotFile);
            if (frame == WarmupFrames) clock.Start();
            else if (frame > WarmupFrames)
            {
                drawCalls += f.DrawCalls;
                sprites += f.Sprites;
                maxDrawCalls = Math.Max(maxDrawCalls, f.DrawCalls);
            }
            // Comes after the sums, so frame 660 is included in them before the run ends.
            if (frame == WarmupFrames + MeasuredFrames) { clock.Stop(); engine.Quit(); }
        };
        DesktopHost.Run(engine, options);

        var font = new FileInfo(Path.Combine(resources, "fonts", "NotoSansCJKsc-Regular.otf"));
        Console.WriteLine($"window 540x1080, 150 labels + 100 images, {MeasuredFrames} frames unthrottled");
        Console.WriteLine($"  frames per second   {MeasuredFrames / clock.Elapsed.TotalSeconds,8:0}   ({clock.Elapsed.TotalMilliseconds / MeasuredFrames:0.00} ms a frame; goal 60)");
        Console.WriteLine($"  draw calls a frame  {drawCalls / (double)MeasuredFrames,8:0.0}   (most {maxDrawCalls})");
        Console.WriteLine($"  sprites a frame     {sprites / (double)MeasuredFrames,8:0}");
        Console.WriteLine($"  warm 1,500 glyphs   {warmMs,8:0} ms at size 40");
        Console.WriteLine($"  screenshot          {ShotFile}");
        Console.WriteLine($"  font file           {font.Length / 1048576.0,8:0.00} MB");
        // The screenshot lies in the temp folder outside this directory, so it outlives the
        // clean-up.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>1,500 distinct GB2312 hanzi from the middle of the table, none drawn before in this run.</summary>
    private static string NewGlyphs(int count)
    {
        var sb = new StringBuilder();
        // Walks code points upward from U+5000 and keeps letters; that block is all ideographs, so
        // 1,500 of them end at U+55DB.
        for (int c = 0x5000; sb.Length < count; c++)
            if (char.IsLetter((char)c)) sb.Append((char)c);
        return sb.ToString();
    }

    private static void BuildScreen(Engine engine)
    {
        // A fixed seed repeats the same label texts from run to run, keeping the glyph load
        // comparable.
        var rng = new Random(7);
        var root = new GameObject("画面", engine.Scene);
        root.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var pictures = Enumerable.Range(0, 4).Select(i => Gradient(96, i)).ToArray();
        const string words = "梁山泊聚义厅宋江吴用林冲武松鲁智深李逵花荣卢俊义招兵买马攻占城池赚钱偷袭商人村庄首都";
        // 100 images in a 10 × 10 grid: six in ten rounded bordered boxes, the rest pictures.
        for (int i = 0; i < 100; i++)
        {
            // Ten columns, 105 apart: image 37 is in column 7, row 3, at x 755, y 335. The grid
            // ends at 1060 on both axes, short of the labels, which start at y 1080.
            var go = Child(root, "图" + i, 20 + i % 10 * 105, 20 + i / 10 * 105, 95, 95);
            var image = go.AddComponent<Image>();
            if (i % 5 < 3)
            {
                image.Color = new Color(0.2f + i % 7 * 0.1f, 0.3f, 0.5f);
                image.CornerRadius = 16;
                image.BorderWidth = 4;
                image.BorderColor = new Color(0.9f, 0.75f, 0.4f);
            }
            else
            {
                image.Picture = pictures[i % 4];
                image.Color = Color.White;
            }
        }
        // 150 labels below and over the grid.
        for (int i = 0; i < 150; i++)
        {
            var go = Child(root, "字" + i, 20 + i % 5 * 210, 1080 + i / 5 * 35, 200, 34);
            var label = go.AddComponent<Label>();
            // With 42 characters in words, start is 0 to 35, so the five taken from there always
            // fit.
            int start = rng.Next(words.Length - 6);
            label.Text = i % 3 == 0 ? $"<color=#18ff00>{words.Substring(start, 2)}</color>{words.Substring(start + 2, 3)}{i}" : words.Substring(start, 5);
            label.FontSize = 26 + i % 3 * 2;
            label.Color = new Color(1, 1, 1);
        }
    }

    private static GameObject Child(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent.Scene);
        go.Node.SetParent(parent.Node);
        // Both anchors sit at zero, so the last two vectors are opposite corners of the rectangle,
        // not a position and a size.
        go.Node.SetRect(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + w, y + h));
        return go;
    }

    private static Picture Gradient(int size, int seed)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Four bytes a pixel, row by row: at size 96, x 2, y 1 starts at byte 392.
            int i = (y * size + x) * 4;
            rgba[i] = (byte)(x * 255 / size);
            rgba[i + 1] = (byte)(y * 255 / size);
            // Seeds 0 to 3 give blue 0, 60, 120 and 180, making four distinct pictures; a seed
            // above 4 would wrap in the byte.
            rgba[i + 2] = (byte)(seed * 60);
            rgba[i + 3] = 255;
        }
        return new Picture(size, size, rgba);
    }
}
