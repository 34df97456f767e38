/*
 * Builds a headless engine, a host and a temporary folder tree for one test, with helpers to write
 * and load templates, create boxes, step frames and run scripts. Frames and RunScript drive the
 * same Host, so scene state carries over from one call to the next. Disposing removes the folder.
 */
using System.Numerics;
using Juyi.Platform;

/// <summary>A headless engine over a temporary resource folder that a test fills with template files.</summary>
public sealed class EngineFixture : IDisposable
{
    /// <summary>
    /// With record false the Renderer property is null and the host gets no renderer, which is
    /// enough for tests that only read layout.
    /// </summary>
    public EngineFixture(bool record = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "juyi-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "resources", "UI"));
        Engine = Engine.CreateHeadless(Path.Combine(Root, "resources"), Path.Combine(Root, "data"), profile: Profile);
        Engine.Log.ToConsole = false;
        Renderer = record ? new RecordingRenderer() : null;
        Host = new HeadlessHost(Engine, renderer: Renderer);
    }

    /// <summary>A portrait screen of 1080×2160 and a style sheet at UI/样式, as the tests' templates expect.</summary>
    public static readonly GameProfile Profile = new() { ReferenceSize = new(1080, 2160), StylesPath = "UI/样式", LogFileName = "test.log" };

    public string Root { get; }
    public string Resources => Path.Combine(Root, "resources");
    public Engine Engine { get; }
    public Scene Scene => Engine.Scene;
    public RecordingRenderer Renderer { get; }
    public HeadlessHost Host { get; }

    /// <summary>Writes resources/PATH.xml.</summary>
    public string Write(string path, string xml)
    {
        // The path may hold subfolders, as in UI/样式; they are created on demand, and an existing
        // file is overwritten.
        var file = Path.Combine(Resources, path + ".xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllText(file, xml);
        return file;
    }

    public GameObject Load(string path) => Engine.Resources.Load<GameObject>(path);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Frame();
    }

    /// <summary>A plain object with a rectangle, under a parent or at the root.</summary>
    public GameObject Box(string name, GameObject parent = null, Vector2? size = null, Vector2? pos = null)
    {
        // The parent is set before size and position, so both are read against the new parent and
        // are not altered by the move.
        var go = new GameObject(name, Scene);
        if (parent != null) go.Node.SetParent(parent.Node);
        go.Node.SizeDelta = size ?? new Vector2(100, 100);
        go.Node.AnchoredPosition = pos ?? Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Returns the host's exit code with whatever the script wrote. The setup callback runs after
    /// parsing but before the host does, and the script is detached afterwards so that later Frames
    /// calls do not continue it.
    /// </summary>
    public (int Code, string Output, string Errors) RunScript(string script, int maxFrames = 2000, Action<ScriptRunner> setup = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScriptRunner(Engine, ScriptRunner.Parse(script), output, errors);
        setup?.Invoke(runner);
        Host.Script = runner;
        int code = Host.Run(maxFrames);
        Host.Script = null;
        return (code, output.ToString(), errors.ToString());
    }

    public void Dispose()
    {
        // An IOException is ignored, so a file still held open does not fail the test; other
        // exceptions get through.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
