// Entry point: a subcommand when the first argument names one, otherwise a play run.
using Juyi.Shell;


internal static class Program
{
    private static int Main(string[] args)
    {
        // Rewritten as a subcommand, so help goes through the same table lookup as the rest.
        if (args.Length == 1 && args[0] is "--help" or "-h") args = new[] { "help" };
        if (args.Length == 1 && args[0] == "--version")
        {
            Console.WriteLine(版本.说明);
            return 0;
        }
        var 命令 = 命令表.查找(args);
        // The command receives only what follows its own name.
        if (命令 != null) return 命令.运行(args[1..]);
        // Only a bare word is rejected here; no arguments, or a first one starting with a dash, go
        // on to option parsing.
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            Console.Error.WriteLine($"juyi: unknown command '{args[0]}'\n{程序选项.用法}");
            return 2;
        }
        var 选项 = 程序选项.解析(args, out var 错误);
        // A null result means parsing failed, with the reason in 错误; exit code 2, as for an
        // unknown command.
        if (选项 == null)
        {
            Console.Error.WriteLine($"juyi: {错误}\n{程序选项.用法}");
            return 2;
        }
        return 游戏运行.运行(选项);
    }
}
