using System;
using System.Collections.Generic;

namespace Juyi.Data;

/// <summary>How the army of one target faction is built for each war action (0 偷袭商人 … 5 攻占首都).</summary>
[Serializable]
public class 战争敌人生成规则
{
    public int 势力;
    /// <summary>Action number to (level to soldier count).</summary>
    public Dictionary<int, Dictionary<int, int>> 行为_等级_数量 = new Dictionary<int, Dictionary<int, int>>();
}
