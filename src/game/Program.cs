// Entry point; the shell wires hosts and commands.
internal static class Program
{
    private static int Main(string[] args) => 0;
}
