using System;
using System.Collections.Generic;

namespace Juyi.Data;

/// <summary>The skirmish teams of one faction.</summary>
[Serializable]
public class 遭遇战队伍
{
    /// <summary>Kept for the stored shape; the reader leaves it at 0.</summary>
    public int 势力;
    /// <summary>Team name to (soldier 索引 to count).</summary>
    public Dictionary<string, Dictionary<int, int>> 队伍名称_兵种索引_数量 = new Dictionary<string, Dictionary<int, int>>();
}
