using System;

namespace Juyi.Data;

/// <summary>One faction row; campaigns hold their own copies whose holdings change.</summary>
[Serializable]
public class 势力
{
    public int 索引;
    public string 名称;
    public int 首都;
    public int 城镇;
    public int 城池;
    public int 村庄;

    /// <summary>No holdings left; the no-faction row 10 never falls.</summary>
    public bool 覆灭 => (long)首都 + 城镇 + 城池 + 村庄 <= 0 && 索引 != 10;
}
