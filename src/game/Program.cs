// Entry point; the shell wires hosts and commands.
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "validate") return 表格检查.命令(args[1..], Console.Out);
        return 0;
    }
}
