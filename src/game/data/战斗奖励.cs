using System;

namespace Juyi.Data;

/// <summary>What one enemy soldier of a level pays, and how readily a prisoner of it surrenders.</summary>
[Serializable]
public class 战斗奖励
{
    public int 等级;
    public int 奖励;
    public float 招降概率;
}
