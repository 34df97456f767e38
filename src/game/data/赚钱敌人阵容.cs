using System;
using System.Collections.Generic;
using System.Xml.Linq;

namespace Juyi.Data;

/// <summary>One money job; difficulties keep their table element, read when the player picks one.</summary>
/// <remarks>Holds document nodes, so it is never saved or deep-copied.</remarks>
[Serializable]
public class 赚钱敌人阵容
{
    public int 索引;
    public int 势力;
    public Dictionary<int, XElement> 难度 = new Dictionary<int, XElement>();
}
