using System.Diagnostics;

/// <summary>Runs the built program juyi as a separate process, as a player or a script would.</summary>
public static class 程序
{
    public static (int 退出码, string 输出, string 错误) 运行(params string[] 参数) => 运行(null, 参数);

    /// <summary>The same, with environment variables changed for the run (a null value removes one).</summary>
    public static (int 退出码, string 输出, string 错误) 运行(IReadOnlyDictionary<string, string> 环境, params string[] 参数)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (名, 值) in 环境 ?? new Dictionary<string, string>())
            if (值 == null) psi.Environment.Remove(名);
            else psi.Environment[名] = 值;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "juyi.dll"));
        foreach (var a in 参数) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var 输出 = p.StandardOutput.ReadToEndAsync();
        var 错误 = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("juyi " + string.Join(' ', 参数) + " did not end within two minutes");
        }
        return (p.ExitCode, 输出.Result, 错误.Result);
    }
}
