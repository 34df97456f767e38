using Juyi.Platform;

/// <summary>Messages of the campaign to the player.</summary>
public static class 提示
{
    /// <summary>v: 0 green for gains and news, 1 orange for losses and warnings.</summary>
    public static void 更新日志(string str, int v)
    {
        // Interim: the debug log carries the messages until the log popup is in the tree.
        Engine.Current?.Log.Info(str);
    }
}
