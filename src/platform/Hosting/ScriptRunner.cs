using System.Numerics;

namespace Juyi.Platform;

/// <summary>A script that cannot run as written: its line and reason.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string source, int line, string reason) : base($"{source}:{line}: {reason}") { }
}

/// <summary>
/// Runs automation steps, one a line, against a running engine; the host calls <see cref="Tick"/> once per frame
/// before the engine's frame. Clicks and drags move the engine's real pointer and press it across frames, so they
/// run the same event paths as a mouse. A step that finds nothing reports what it looked for and fails the run.
/// <code>
/// wait N | wait-for NAME | click NAME | click-text TEXT | drag FROM TO | key NAME | print NAME | show PATH LAYER | shot FILE.png | quit
/// </code>
/// NAME may be a path of names (PARENT/…/NAME); blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ScriptRunner
{
    public readonly record struct Step(int Line, string Command, string[] Args);

    private static readonly HashSet<string> Commands = new(StringComparer.Ordinal)
        { "wait", "wait-for", "click", "click-text", "drag", "key", "print", "show", "shot", "quit" };

    /// <summary>The keys a <c>key</c> step may press, by the names scripts use.</summary>
    public static readonly IReadOnlyDictionary<string, Microsoft.Xna.Framework.Input.Keys> KeyNames =
        new Dictionary<string, Microsoft.Xna.Framework.Input.Keys>(StringComparer.OrdinalIgnoreCase)
        {
            ["Escape"] = Microsoft.Xna.Framework.Input.Keys.Escape,
            ["Enter"] = Microsoft.Xna.Framework.Input.Keys.Enter,
            ["Space"] = Microsoft.Xna.Framework.Input.Keys.Space,
            ["1"] = Microsoft.Xna.Framework.Input.Keys.D1,
            ["2"] = Microsoft.Xna.Framework.Input.Keys.D2,
            ["3"] = Microsoft.Xna.Framework.Input.Keys.D3,
            ["4"] = Microsoft.Xna.Framework.Input.Keys.D4,
            ["F11"] = Microsoft.Xna.Framework.Input.Keys.F11,
            ["Left"] = Microsoft.Xna.Framework.Input.Keys.Left,
            ["Right"] = Microsoft.Xna.Framework.Input.Keys.Right,
            ["Up"] = Microsoft.Xna.Framework.Input.Keys.Up,
            ["Down"] = Microsoft.Xna.Framework.Input.Keys.Down,
        };

    private readonly Engine _engine;
    private readonly IReadOnlyList<Step> _steps;
    private readonly TextWriter _output, _errors;
    private IEnumerator<int> _run;

    public ScriptRunner(Engine engine, IReadOnlyList<Step> steps, TextWriter output = null, TextWriter errors = null)
    {
        _engine = engine;
        _steps = steps;
        _output = output ?? Console.Out;
        _errors = errors ?? Console.Error;
    }

    /// <summary>Shows a panel template on a layer (a number among the game's layers) and returns null, or returns why it cannot (the step
    /// then fails); the game's panel manager registers it.</summary>
    public Func<string, int, string> ShowHandler { get; set; }
    /// <summary>The longest <c>wait</c>: a script that waits longer is taken for a mistake, not run for days.</summary>
    public const int MaxWaitFrames = 60 * 60 * 60;

    /// <summary>Frames a <c>wait-for</c> waits before it fails.</summary>
    public int WaitForLimit { get; set; } = 600;
    /// <summary>Frames a drag takes from its press to its release.</summary>
    public int DragFrames { get; set; } = 10;

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string Failure { get; private set; }
    public int ExitCode => Failed ? 1 : 0;

    /// <summary>Far more steps than any script needs; a longer file is refused rather than read.</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <summary>Reads a script file (a regular file of at most <see cref="MaxScriptBytes"/>); a file that cannot be
    /// read throws an <see cref="IOException"/> whose message names it.</summary>
    public static ScriptRunner FromFile(Engine engine, string file, TextWriter output = null, TextWriter errors = null) =>
        new(engine, Parse(BoundedFile.ReadAllText(file, MaxScriptBytes), file, engine.Profile.Layers), output, errors);

    /// <summary>Reads a script; unknown steps and missing arguments are refused before anything runs.</summary>
    /// <param name="layers">The game's panel layers, bottom first, that <c>show</c> numbers; without them any
    /// layer number is let through to the panel manager.</param>
    public static IReadOnlyList<Step> Parse(string text, string source = "script", IReadOnlyList<string> layers = null)
    {
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int sp = line.IndexOf(' ');
            var cmd = sp < 0 ? line : line[..sp];
            var rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            if (!Commands.Contains(cmd)) throw new ScriptException(source, i + 1, $"unknown step '{cmd}' (steps: {string.Join(", ", Commands)})");
            string[] args = cmd switch
            {
                "quit" => Array.Empty<string>(),
                "drag" or "show" => SplitWords(rest),
                _ => rest.Length > 0 ? new[] { Unquote(rest) } : Array.Empty<string>(),
            };
            int want = cmd switch { "quit" => 0, "drag" or "show" => 2, _ => 1 };
            if (args.Length != want) throw new ScriptException(source, i + 1, $"'{cmd}' takes {want} argument(s)");
            if (cmd == "wait")
            {
                if (!int.TryParse(args[0], out var n) || n < 0) throw new ScriptException(source, i + 1, $"wait needs a frame count, not '{args[0]}'");
                if (n > MaxWaitFrames)
                    throw new ScriptException(source, i + 1, $"wait {n} is longer than {MaxWaitFrames} frames (an hour at 60 frames a second)");
            }
            if (cmd == "key" && !KeyNames.ContainsKey(args[0])) throw new ScriptException(source, i + 1, $"key knows {string.Join(", ", KeyNames.Keys)}, not '{args[0]}'");
            if (cmd == "show" && (!int.TryParse(args[1], out var l) || l < 0 || layers != null && l >= layers.Count))
                throw new ScriptException(source, i + 1, layers == null
                    ? $"show needs a layer number, not '{args[1]}'"
                    : $"show needs a layer from 0 to {layers.Count - 1} ({string.Join(", ", layers)}), not '{args[1]}'");
            steps.Add(new Step(i + 1, cmd, args));
        }
        return steps;
    }

    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>Words split at spaces; a word in double quotes may hold spaces.</summary>
    private static string[] SplitWords(string s)
    {
        var words = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == ' ') { i++; continue; }
            if (s[i] == '"')
            {
                int end = s.IndexOf('"', i + 1);
                if (end < 0) end = s.Length;
                words.Add(s[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int stop = s.IndexOf(' ', i);
            if (stop < 0) stop = s.Length;
            words.Add(s[i..stop]);
            i = stop;
        }
        return words.ToArray();
    }

    /// <summary>Advances the script by one frame's worth of work.</summary>
    public void Tick()
    {
        if (Finished) return;
        _run ??= Run();
        if (!_run.MoveNext()) Finished = true;
    }

    private IEnumerator<int> Run()
    {
        foreach (var step in _steps)
        {
            var inner = RunStep(step);
            while (inner.MoveNext()) yield return 0;
            if (Failed || Finished) yield break;
        }
    }

    private void Fail(Step step, string reason)
    {
        Failed = true;
        Finished = true;
        Failure = $"script line {step.Line}: {step.Command} {string.Join(' ', step.Args)}: {reason}";
        _errors.WriteLine(Failure);
    }

    private IEnumerator<int> RunStep(Step step)
    {
        var scene = _engine.Scene;
        switch (step.Command)
        {
            case "wait":
                for (int i = int.Parse(step.Args[0]); i > 0; i--) yield return 0;
                break;

            case "wait-for":
                for (int i = 0; scene.Find(step.Args[0]) == null; i++)
                {
                    if (i >= WaitForLimit) { Fail(step, $"no active object named '{step.Args[0]}' after {WaitForLimit} frames"); yield break; }
                    yield return 0;
                }
                break;

            case "click":
            {
                var target = TopMost(ObjectFinder.All(scene, step.Args[0]), IsClickable);
                if (target == null)
                {
                    Fail(step, ObjectFinder.All(scene, step.Args[0]).Count == 0
                        ? $"no active object named '{step.Args[0]}'"
                        : $"'{step.Args[0]}' has no clickable control");
                    yield break;
                }
                var click = Click(step, target);
                while (click.MoveNext()) yield return 0;
                break;
            }

            case "click-text":
            {
                var all = new List<GameObject>();
                ObjectFinder.Walk(scene, go => { if (IsClickable(go) && ShowsText(go, step.Args[0])) all.Add(go); });
                var target = all.Count > 0 ? all[^1] : null;
                if (target == null) { Fail(step, $"no active clickable control shows the text '{step.Args[0]}'"); yield break; }
                var click = Click(step, target);
                while (click.MoveNext()) yield return 0;
                break;
            }

            case "drag":
            {
                var from = TopMost(ObjectFinder.All(scene, step.Args[0]), _ => true);
                var to = TopMost(ObjectFinder.All(scene, step.Args[1]), _ => true);
                if (from == null) { Fail(step, $"no active object named '{step.Args[0]}'"); yield break; }
                if (to == null) { Fail(step, $"no active object named '{step.Args[1]}'"); yield break; }
                var drag = Drag(step, from, to);
                while (drag.MoveNext()) yield return 0;
                break;
            }

            case "key":
            {
                // Down for one frame, up the next: the engine's keyboard sees what a real key stroke gives it.
                var key = KeyNames[step.Args[0]];
                _engine.Keyboard.Press(key);
                yield return 0;
                _engine.Keyboard.Release(key);
                yield return 0;
                break;
            }

            case "print":
            {
                var go = TopMost(ObjectFinder.All(scene, step.Args[0]), o => o.GetComponent<Label>() != null);
                if (go == null) { Fail(step, $"no active label named '{step.Args[0]}'"); yield break; }
                _output.WriteLine(go.GetComponent<Label>().PlainText);
                _output.Flush();
                break;
            }

            case "show":
                if (ShowHandler == null) { Fail(step, "show needs the game's panel manager, which has not registered"); yield break; }
                var refused = ShowHandler(step.Args[0], int.Parse(step.Args[1]));
                if (refused != null) { Fail(step, refused); yield break; }
                yield return 0;
                break;

            case "shot":
            {
                // The window host offers screenshots; the file is written once the frame has been drawn.
                var capture = _engine.GetService<IScreenCapture>();
                if (capture == null) { Fail(step, "shot needs the window (run without --headless)"); yield break; }
                var shot = capture.Capture(step.Args[0]);
                while (!shot.IsDone) yield return 0;
                if (shot.Error != null) { Fail(step, shot.Error); yield break; }
                break;
            }

            case "quit":
                _engine.Quit();
                Finished = true;
                break;
        }
    }

    private IEnumerator<int> Click(Step step, GameObject target)
    {
        if (target.GetComponent<Selectable>() is { IsInteractable: false })
        {
            Fail(step, $"'{ObjectFinder.PathOf(target)}' is greyed out (not clickable now)");
            yield break;
        }
        // A control scrolled out of its list's view is brought into it first, as a player would scroll to it.
        for (int i = 0; i < 3 && ScrollIntoView(target); i++) yield return 0;
        var pointer = _engine.Pointer;
        var at = target.Node.WorldRect.Center;
        pointer.MoveTo(at);
        yield return 0;
        if (target.IsDestroyed || !target.ActiveInHierarchy) { Fail(step, "the control went away before it was pressed"); yield break; }
        var hit = HitTest.At(_engine.Scene, at);
        var receiver = EventSystem.FindHandler(hit, PointerEventKind.Click);
        if (receiver != target)
        {
            Fail(step, hit == null
                ? $"nothing takes the pointer at the centre of '{ObjectFinder.PathOf(target)}' {Fmt(at)} (hidden, clipped or not a hit target)"
                : $"'{ObjectFinder.PathOf(target)}' is covered by '{ObjectFinder.PathOf(hit)}' at {Fmt(at)}");
            yield break;
        }
        pointer.Press();
        yield return 0;
        pointer.Release();
        yield return 0;
    }

    private IEnumerator<int> Drag(Step step, GameObject from, GameObject to)
    {
        var pointer = _engine.Pointer;
        var a = from.Node.WorldRect.Center;
        pointer.MoveTo(a);
        yield return 0;
        var hit = HitTest.At(_engine.Scene, a);
        if (EventSystem.FindHandler(hit, PointerEventKind.Drag) == null && EventSystem.FindHandler(hit, PointerEventKind.BeginDrag) == null)
        {
            Fail(step, hit == null ? $"nothing takes the pointer at '{ObjectFinder.PathOf(from)}' {Fmt(a)}"
                : $"nothing can be dragged at '{ObjectFinder.PathOf(from)}' (the pointer lands on '{ObjectFinder.PathOf(hit)}')");
            yield break;
        }
        pointer.Press();
        yield return 0;
        int frames = Math.Max(2, DragFrames);
        for (int i = 1; i <= frames; i++)
        {
            // The target is read each frame: it may move while the drag runs (a list scrolling under it).
            var b = to.IsDestroyed ? a : to.Node.WorldRect.Center;
            pointer.MoveTo(Vector2.Lerp(a, b, i / (float)frames));
            yield return 0;
        }
        pointer.Release();
        yield return 0;
    }

    /// <summary>
    /// Scrolls every scroll view that holds the target, innermost first, just far enough that the target lies inside
    /// its view (its start edge when it is larger than the view). True when some view had to move; the move shows
    /// after the next layout pass.
    /// </summary>
    private static bool ScrollIntoView(GameObject target)
    {
        bool moved = false;
        var child = target.Node;
        var rect = child.WorldRect;
        for (var n = child.Parent; n != null; child = n, n = n.Parent)
        {
            var view = n.GameObject.GetComponent<ScrollView>();
            if (view == null || !view.IsActiveAndEnabled || view.Content != child && !IsUnder(target.Node, view.Content)) continue;
            var port = n.WorldRect;
            var scale = n.WorldScale;
            var offset = view.Offset;
            if (view.Vertical) offset.Y += Shift(rect.Y, rect.Height, port.Y, port.Height) / scale.Y;
            if (view.Horizontal) offset.X += Shift(rect.X, rect.Width, port.X, port.Width) / scale.X;
            offset = Vector2.Clamp(offset, Vector2.Zero, view.MaxOffset);
            if (offset != view.Offset)
            {
                view.Offset = offset;
                moved = true;
            }
            // Outer views bring this one's view into their own.
            rect = port;
        }
        return moved;
    }

    /// <summary>How far the content must move along one axis so a span shows inside a port (positive: towards the end).</summary>
    private static float Shift(float start, float length, float portStart, float portLength)
    {
        const float tolerance = 0.5f;
        if (start < portStart - tolerance || length > portLength) return start - portStart;
        float end = start + length, portEnd = portStart + portLength;
        return end > portEnd + tolerance ? end - portEnd : 0;
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (; node != null; node = node.Parent) if (node == ancestor) return true;
        return false;
    }

    private static string Fmt(Vector2 p) => $"({p.X:0},{p.Y:0})";

    private static bool IsClickable(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHandler h && comps[i].IsActiveAndEnabled && h.Handles.Has(PointerEventKind.Click)) return true;
        return false;
    }

    private static bool ShowsText(GameObject go, string text)
    {
        var labels = new List<Label>();
        go.GetComponentsInChildren(labels);
        foreach (var l in labels)
            if (l.IsActiveAndEnabled && l.PlainText.Trim() == text) return true;
        return false;
    }

    private static GameObject TopMost(List<GameObject> candidates, Func<GameObject, bool> accept)
    {
        for (int i = candidates.Count - 1; i >= 0; i--)
            if (accept(candidates[i])) return candidates[i];
        return null;
    }
}

/// <summary>Active objects by name or path of names, in drawing order (so the last one is on top).</summary>
public static class ObjectFinder
{
    public static List<GameObject> All(Scene scene, string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        var found = new List<GameObject>();
        Walk(scene, go => { if (Matches(go, parts)) found.Add(go); });
        return found;
    }

    public static void Walk(Scene scene, Action<GameObject> visit)
    {
        foreach (var r in scene.Roots) WalkFrom(r, visit);
    }

    private static void WalkFrom(GameObject go, Action<GameObject> visit)
    {
        if (!go.ActiveInHierarchy || go.DestroyRequested || go.Node.Hidden) return;
        visit(go);
        foreach (var c in go.Node.Children) WalkFrom(c.GameObject, visit);
    }

    /// <summary>The object is named by the last part and its ancestors by the parts before, nearest first.</summary>
    private static bool Matches(GameObject go, string[] parts)
    {
        var n = go.Node;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (n == null || n.Name != parts[i]) return false;
            n = n.Parent;
        }
        return true;
    }

    /// <summary>The names from the root down, for messages.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var n = go?.Node; n != null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
