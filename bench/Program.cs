// Benchmark harness: prints figures, asserts nothing. `dotnet run -c Release --project bench -- NAME`

internal static class BenchProgram
{
    /// <summary>The arguments after the benchmark's name.</summary>
    private static string[] 参数 = [];

    /// <summary>
    /// Benchmarks that take arguments are wrapped in lambdas so that 参数 is read when the entry is
    /// invoked, after Main has filled it.
    /// </summary>
    private static readonly Dictionary<string, Action> 基准 = new()
    {
        ["save"] = () => 存档基准.运行(参数),
        ["save-read"] = 存档基准.读取对照,
        ["window"] = WindowBench.Run,
        ["队伍算术"] = 队伍算术基准.运行,
        ["engine"] = EngineBench.Run,
        ["启动"] = 启动基准.运行,
        ["battle"] = 战斗基准.运行,
        ["battle-window"] = () => 战斗基准.窗口(参数),
        ["battle-model"] = () => 战局基准.运行(参数),
        ["goals"] = 目标.运行,
        ["raster-floor"] = () => 目标.地板(),
        ["idle"] = () => 目标.闲置(参数),
        ["home"] = () => 启动基准.首页(参数),
        ["burn"] = () => 目标.占满(参数),
        ["team"] = 队伍界面基准.运行,
        ["copies"] = 拷贝基准.运行,
    };

    private static int Main(string[] args)
    {
        // The length test must come first, since args[0] would throw on an empty command line.
        // Names match exactly, case included, so "Save" gets the usage text and exit code 2.
        if (args.Length == 0 || !基准.TryGetValue(args[0], out var 运行))
        {
            Console.Error.WriteLine("usage: bench NAME   (" + string.Join(", ", 基准.Keys) + ")");
            return 2;
        }
        // Must precede the call below, which reads the field: "save cold ours-read DIR" leaves
        // three elements, and a name alone leaves an empty array.
        参数 = args[1..];
        运行();
        return 0;
    }
}
