using Juyi.Battle;


namespace Juyi.Shell;

/// <summary>
/// The subcommands of juyi: one line each. A command gets the arguments after its name, writes to standard output
/// and returns the exit code.
/// </summary>
internal static class 命令表
{
    public sealed record 命令(string 名称, string 说明, Func<string[], int> 运行);

    public static readonly 命令[] 全部 =
    {
        new("validate", "validate [DIR]   check the tables and templates of a resource folder", a => 启动检查.命令(a, Console.Out)),
        new("saves", "saves            list the six save slots as the slot screen words them", a => 存档命令.列出(a, Console.Out)),
        new("simulate", "simulate --enemy ARMY --team ARMY [...]   fight battles headless (juyi simulate for the options)", a => 模拟战斗.命令(a, Console.Out, Console.Error)),
        new("balance", "balance [DIR] [--seeds N] [--years Y] [--only SECTION]   measure the tables against the balance goals", a => 平衡报告.命令(a, Console.Out, Console.Error)),
        new("help", "help             this page (also --help, -h)", _ => 帮助()),
        // Not listed: the store loop that the crash-safety test kills at random instants.
        new("save-soak", null, 存档命令.反复存储),
        // Not listed: one process of juyi balance's work, fed its jobs on standard input.
        new("balance-worker", null, 平衡报告.工作),
    };

    /// <summary>The command that the first argument names, or null when the run is a play run.</summary>
    public static 命令 查找(string[] args) =>
        args.Length == 0 || args[0].StartsWith('-') ? null : Array.Find(全部, c => c.名称 == args[0]);

    private static int 帮助()
    {
        Console.WriteLine(版本.说明 + " — 梁山聚义, a strategy game of the Water Margin");
        Console.WriteLine(程序选项.用法);
        Console.WriteLine();
        Console.WriteLine("options of a play run:");
        Console.WriteLine(程序选项.选项说明);
        Console.WriteLine();
        Console.WriteLine("commands:");
        foreach (var c in 全部)
            if (c.说明 != null) Console.WriteLine("  juyi " + c.说明);
        return 0;
    }
}
