/// <summary>A play run: builds the engine in the host the options ask for and starts the game in it.</summary>
internal static class 游戏运行
{
    public static int 运行(程序选项 选项)
    {
        Console.Error.WriteLine("juyi: no host is built into this program yet");
        return 1;
    }
}
