// Benchmark harness: prints figures, asserts nothing.
internal static class BenchProgram
{
    private static int Main(string[] args) => 0;
}
