using System;

namespace Juyi.Data;

/// <summary>One row of the soldier table, and every team member, enemy and prisoner (deep copies of a row).</summary>
/// <remarks>Field names, types and order are the stored save format: do not rename or reorder.</remarks>
[Serializable]
public class 小兵
{
    /// <summary>Soldier group code: 0 to 10 factions, 11 强盗, 12 山贼, 13 and above 海寇.</summary>
    public int 势力;
    public int 索引;
    public string 名称;
    public int 等级;
    /// <summary>0 近战, 1 远程, 2 骑兵, 3 骑射手, 4 长枪兵, 5 投掷兵.</summary>
    public int 种类;
    private int _血量;
    public int 血量上限;
    public int 攻击;
    public int 敏捷;
    public int 防御;
    public float 射击间隔;
    public string 攻击文字;
    public string 投掷文字;
    public int 弹药数;
    public string 射击文字;
    /// <summary>Monthly wage; the table reader stores half the table value, rounded up.</summary>
    public int 工资;

    /// <summary>Reads clamped to 0..血量上限; writes are stored as given so damage can overshoot.</summary>
    public int 血量
    {
        get => _血量 < 0 ? 0 : Math.Min(_血量, 血量上限);
        set => _血量 = value;
    }

    public void 恢复血量() => _血量 = 血量上限;
}

/// <summary>The soldier kinds' names, as the team screen, the battle report and the prisoner cards show them.</summary>
public static class 小兵种类
{
    public static readonly string[] 名称 = { "近战", "远程", "骑兵", "骑射手", "长枪兵", "投掷兵" };

    /// <summary>The name of kind 种类 (an unknown kind reads as the nearest one).</summary>
    public static string 名(int 种类) => 名称[Math.Clamp(种类, 0, 名称.Length - 1)];
}
