using System;
using System.Collections.Generic;

namespace Juyi.Data;

/// <summary>One lottery pool; the pool key lives in the map that holds it.</summary>
[Serializable]
public class 招募概率
{
    /// <summary>Level to chance, in table order: the draw sums them in this order.</summary>
    public Dictionary<int, float> 概率 = new Dictionary<int, float>();
    public int 小保底;
    public int 大保底;
    public int 单抽价格;
    public int 十连抽价格;
    public string 概率展示;
    public int 单抽次数;
}
