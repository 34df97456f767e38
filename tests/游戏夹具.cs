using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// A fresh headless engine over the built resources folder (or a copy of its templates with extra files) and a
/// temporary data folder, with the controls' services installed, the game's classes registered and every
/// singleton of the previous test forgotten. Use one per test (a field of the test class, disposed with it).
/// </summary>
public sealed class 游戏夹具 : IDisposable
{
    /// <summary>The resources copied beside the built program.</summary>
    public static string 资源目录 => Path.Combine(AppContext.BaseDirectory, "resources");

    private readonly List<string> _临时目录 = new();

    public string 数据目录 { get; }
    public string 资源 { get; }
    public Engine 引擎 { get; }
    public HeadlessHost 主机 { get; }

    /// <param name="额外文件">Files by path under the resource folder ("UI/测试.xml" to its text): the test then runs
    /// on a copy of the shipped templates and tables with these added or replaced.</param>
    /// <param name="资源">Another whole resource folder to run on.</param>
    /// <param name="数据">An existing data folder to reuse (a restart); it is left in place.</param>
    public 游戏夹具(int 种子 = 1, string 资源 = null, string 数据 = null, IReadOnlyDictionary<string, string> 额外文件 = null)
    {
        单例重置.全部();
        数据目录 = 数据 ?? 新临时目录("juyi-test-data-");
        this.资源 = 资源 ?? (额外文件 == null ? 资源目录 : 复制资源(额外文件));
        引擎 = Engine.CreateHeadless(this.资源, 数据目录, 种子, profile: 游戏资料.档案);
        引擎.Log.ToConsole = false;
        主机 = new HeadlessHost(引擎);
        游戏装配.注册类();
    }

    /// <summary>Runs frames of a sixtieth of a second each.</summary>
    public void 帧(int 数量 = 1)
    {
        for (int i = 0; i < 数量; i++) 主机.Frame();
    }

    /// <summary>Runs script steps (the program's --script language) to their end; returns what they printed.
    /// A failing step fails the test with the runner's reason.</summary>
    public string 脚本(string 步骤, int 最多帧 = 2000)
    {
        var 输出 = new StringWriter();
        var 错误 = new StringWriter();
        var 运行 = new ScriptRunner(引擎, ScriptRunner.Parse(步骤, layers: 引擎.Profile.Layers), 输出, 错误)
        {
            ShowHandler = UI.脚本显示,
        };
        主机.Script = 运行;
        for (int i = 0; i < 最多帧 && !运行.Finished; i++) 主机.Frame();
        主机.Script = null;
        Assert.True(运行.Finished, "the script did not finish");
        Assert.False(运行.Failed, 运行.Failure);
        return 输出.ToString();
    }

    /// <summary>The debug log's recent lines that contain a text.</summary>
    public List<string> 日志含(string 文字) => 引擎.Log.Recent.Where(l => l.Contains(文字)).ToList();

    private string 新临时目录(string 前缀)
    {
        var d = Path.Combine(Path.GetTempPath(), 前缀 + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        _临时目录.Add(d);
        return d;
    }

    private string 复制资源(IReadOnlyDictionary<string, string> 额外文件)
    {
        var 根 = 新临时目录("juyi-test-res-");
        foreach (var 子目录 in new[] { "UI", "xml", "图集" })
        {
            var 源 = Path.Combine(资源目录, 子目录);
            if (!Directory.Exists(源)) continue;
            foreach (var f in Directory.EnumerateFiles(源, "*", SearchOption.AllDirectories))
            {
                var 目标 = Path.Combine(根, Path.GetRelativePath(资源目录, f));
                Directory.CreateDirectory(Path.GetDirectoryName(目标));
                File.Copy(f, 目标);
            }
        }
        File.Copy(Path.Combine(资源目录, 部署设置.文件), Path.Combine(根, 部署设置.文件));
        foreach (var (路径, 内容) in 额外文件)
        {
            var 目标 = Path.Combine(根, 路径);
            Directory.CreateDirectory(Path.GetDirectoryName(目标));
            if (内容 == null) File.Delete(目标);
            else File.WriteAllText(目标, 内容);
        }
        return 根;
    }

    public void Dispose()
    {
        // A store still in flight finishes before its data folder goes.
        存档.等待存完();
        单例重置.全部();
        foreach (var d in _临时目录)
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}
