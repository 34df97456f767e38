using Juyi.Platform;
using Juyi.Data;


namespace Juyi.Screens;

/// <summary>
/// Builds enemy teams of 50 cells: each soldier lands on a random free cell, so the front row is not filled first.
/// Every soldier is a deep copy of a table row; the caller's list of free cells shrinks as cells are taken. The draws
/// come from the game's generator, or from the one given (a win estimate's own, on any thread, which leaves the
/// game's draws as they were); both draw alike.
/// </summary>
public static class 敌人布阵
{
    public const int 格数 = 50;

    /// <summary>The cells 0 to count - 1, all free.</summary>
    public static List<int> 空位(int 数量 = 格数)
    {
        var 位置 = new List<int>(数量);
        for (int i = 0; i < 数量; i++) 位置.Add(i);
        return 位置;
    }

    /// <summary>Count soldiers, each a copy of a random member of the group's soldiers of that level.</summary>
    public static void 散布(小兵[] 队伍, List<int> 空位, int 势力, int 等级, int 数量, Rng 随机 = null)
    {
        if (!资源.单例.势力_等级_小兵.TryGetValue(势力, out var 等级表) || !等级表.TryGetValue(等级, out var 候选) || 候选.Count == 0)
            throw new InvalidOperationException($"the soldier table has no soldier of group {势力} at level {等级}");
        for (int n = 0; n < 数量; n++)
        {
            int 格 = 取格(空位, 随机);
            队伍[格] = 方法.单例.深拷贝(候选[随机数(随机, 0, 候选.Count - 1)]);
        }
    }

    /// <summary>Count copies of the soldier with that table index.</summary>
    public static void 散布(小兵[] 队伍, List<int> 空位, int 兵种索引, int 数量, Rng 随机 = null)
    {
        if (!资源.单例.索引_小兵.TryGetValue(兵种索引, out var xb))
            throw new InvalidOperationException($"the soldier table has no soldier with index {兵种索引}");
        for (int n = 0; n < 数量; n++)
            队伍[取格(空位, 随机)] = 方法.单例.深拷贝(xb);
    }

    /// <summary>A uniform integer from 最小 to 最大 inclusive, as <see cref="方法.随机数(int, int)"/> draws it.</summary>
    public static int 随机数(Rng 随机, int 最小, int 最大) =>
        随机 == null ? 方法.单例.随机数(最小, 最大) : 随机.Range(最小, 最大 + 1);

    private static int 取格(List<int> 空位, Rng 随机)
    {
        if (空位.Count == 0) throw new InvalidOperationException("an enemy team does not fit into its cells");
        int k = 随机数(随机, 0, 空位.Count - 1);
        int 格 = 空位[k];
        空位.RemoveAt(k);
        return 格;
    }
}
