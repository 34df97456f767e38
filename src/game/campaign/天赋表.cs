namespace Juyi.Campaign;

/// <summary>The leader's talents, by the number stored in <see cref="玩家.天赋"/>.</summary>
public static class 天赋表
{
    /// <summary>Reputation gains +50%, rounded up.</summary>
    public const int 声望 = 0;
    /// <summary>Team limit +50%, rounded down.</summary>
    public const int 统御 = 1;
    /// <summary>One month counts as two: every other time step is free.</summary>
    public const int 行军 = 2;
    /// <summary>Rewards +50%, rounded up.</summary>
    public const int 精明 = 3;
    /// <summary>Every enemy's defence -5 in battle.</summary>
    public const int 智力 = 4;
    /// <summary>Monthly wage bill halved, rounded down.</summary>
    public const int 人脉 = 5;

    public const int 数量 = 6;
}
