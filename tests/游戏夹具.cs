using Juyi.Platform;

/// <summary>
/// A fresh headless engine over the built resources folder and a temporary data folder, with every singleton of the
/// previous test forgotten. Use one per test (a field of the test class, disposed with it).
/// </summary>
public sealed class 游戏夹具 : IDisposable
{
    /// <summary>The resources copied beside the built program.</summary>
    public static string 资源目录 => Path.Combine(AppContext.BaseDirectory, "resources");

    public string 数据目录 { get; }
    public Engine 引擎 { get; }

    public 游戏夹具(int 种子 = 1, string 资源 = null, string 数据 = null)
    {
        单例重置.全部();
        数据目录 = 数据 ?? Path.Combine(Path.GetTempPath(), "juyi-test-" + Guid.NewGuid().ToString("N"));
        _自建数据目录 = 数据 == null;
        引擎 = Engine.CreateHeadless(资源 ?? 资源目录, 数据目录, 种子);
        引擎.Log.ToConsole = false;
        UiSetup.Install(引擎);
    }

    private readonly bool _自建数据目录;

    /// <summary>Runs frames of a sixtieth of a second each.</summary>
    public void 帧(int 数量 = 1)
    {
        for (int i = 0; i < 数量; i++) 引擎.Step(1f / 60f);
    }

    public void Dispose()
    {
        单例重置.全部();
        if (!_自建数据目录) return;
        try { Directory.Delete(数据目录, true); } catch (IOException) { }
    }
}
