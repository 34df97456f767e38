using System.Reflection;

namespace Juyi.Shell;

/// <summary>The build's version and the commit it was built from, as the build stamps them into the program.</summary>
internal static class 版本
{
    /// <summary>"1.0.0+&lt;commit&gt;" when built from a git checkout, else the bare version.</summary>
    public static string 完整 =>
        typeof(版本).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string 号码 => 完整.Split('+')[0];

    public static string 提交 => 完整.Contains('+') ? 完整[(完整.IndexOf('+') + 1)..] : null;

    /// <summary>What juyi --version prints.</summary>
    public static string 说明 =>
        提交 == null ? $"juyi {号码}" : $"juyi {号码} (commit {提交[..Math.Min(12, 提交.Length)]})";
}
