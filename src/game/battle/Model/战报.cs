using System;
using System.Collections.Generic;
using Juyi.Data;

namespace Juyi.Battle.Model;

/// <summary>
/// The account of one fight, kept while it is fought: for every unit the points it took off the other side (horse
/// and soldier) and the foes it felled, and whether it fell itself. The arrays are made when the sides are laid
/// out, so recording a hit only adds to them and a step of the fight makes nothing. The result page reads from it
/// the losses of each side by kind and level, the length and the best of the player's units.
/// </summary>
public sealed class 战报
{
    public const int 容量 = 战局.格数 * 2;

    public readonly 小兵[] 兵 = new 小兵[容量];
    public readonly int[] 阵营 = new int[容量];
    public readonly int[] 伤害 = new int[容量];
    public readonly int[] 击杀 = new int[容量];
    public readonly bool[] 阵亡 = new bool[容量];
    /// <summary>Units laid out, in layout order (the enemy's cells, then the player's).</summary>
    public int 数量 { get; private set; }
    /// <summary>Game seconds the fight lasted, set when it ends.</summary>
    public float 秒数;
    /// <summary>Horses the player lost: the count the campaign's horses went down by.</summary>
    public int 失马;

    /// <summary>A unit joins the account; its number is where the account keeps it.</summary>
    public int 登记(小兵 xb, int v)
    {
        int i = 数量++;
        兵[i] = xb;
        阵营[i] = v;
        return i;
    }

    /// <summary>A hit by unit 来源 (-1: nobody known) took 点数 points off unit 目标; 倒下 when it felled him.</summary>
    public void 记录命中(int 来源, int 目标, int 点数, bool 倒下)
    {
        if (来源 >= 0)
        {
            伤害[来源] += 点数;
            if (倒下) 击杀[来源]++;
        }
        if (倒下 && 目标 >= 0) 阵亡[目标] = true;
    }

    /// <summary>How many of one kind and level fell.</summary>
    public readonly record struct 损失项(int 种类, int 等级, int 人数);

    public int 损失人数(int v)
    {
        int n = 0;
        for (int i = 0; i < 数量; i++)
            if (阵营[i] == v && 阵亡[i]) n++;
        return n;
    }

    /// <summary>The fallen of side v by kind and level, the highest level first, then by kind.</summary>
    public List<损失项> 损失(int v)
    {
        var 计数 = new Dictionary<(int 种类, int 等级), int>();
        for (int i = 0; i < 数量; i++)
        {
            if (阵营[i] != v || !阵亡[i]) continue;
            var 键 = (兵[i].种类, 兵[i].等级);
            计数[键] = 计数.GetValueOrDefault(键) + 1;
        }
        var 列表 = new List<损失项>();
        foreach (var (键, n) in 计数) 列表.Add(new 损失项(键.种类, 键.等级, n));
        列表.Sort((a, b) => a.等级 != b.等级 ? b.等级.CompareTo(a.等级) : a.种类.CompareTo(b.种类));
        return 列表;
    }

    /// <summary>The units of side v that dealt damage, most damage first (then most kills, then layout order), at most 名次.</summary>
    public List<int> 伤害排行(int v, int 名次)
    {
        var 列表 = new List<int>();
        for (int i = 0; i < 数量; i++)
            if (阵营[i] == v && (伤害[i] > 0 || 击杀[i] > 0)) 列表.Add(i);
        列表.Sort((a, b) => 伤害[a] != 伤害[b] ? 伤害[b].CompareTo(伤害[a]) : 击杀[a] != 击杀[b] ? 击杀[b].CompareTo(击杀[a]) : a.CompareTo(b));
        if (列表.Count > 名次) 列表.RemoveRange(名次, 列表.Count - 名次);
        return 列表;
    }
}
