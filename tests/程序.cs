/*
 * Launches juyi.dll from the tests' own output folder through dotnet, waits at most two minutes,
 * and returns the exit code with both captured streams.
 */
using System.Diagnostics;

/// <summary>Runs the built program juyi as a separate process, as a player or a script would.</summary>
public static class 程序
{
    public static (int 退出码, string 输出, string 错误) 运行(params string[] 参数)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "juyi.dll"));
        // Each entry is escaped separately, so an argument with spaces arrives whole.
        foreach (var a in 参数) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained during the wait; a full, unread one would block the child until
        // the timeout.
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
