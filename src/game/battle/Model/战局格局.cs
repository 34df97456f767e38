using System;
using System.Numerics;

namespace Juyi.Battle.Model;

/// <summary>
/// Where the cells of the two grids lie on the field, in field units: how far a label flies and a unit glides. The
/// field keeps one size at every interface size (it is scaled as a whole), so a fight's course never depends on
/// the window. The standard one is the battle template's field (1056 × 1830, the sides 10 apart from the middle
/// line, a cell's rim 3), placed as on the reference screen; its centres are those the panel lays out there.
/// </summary>
public sealed class 战局格局
{
    public static readonly 战局格局 标准 = new(new Vector2(1056, 1830), 10, 3, new Vector2(12, 118));

    private readonly Vector2[] _中心 = new Vector2[2 * 战局.格数];
    // Moves a label takes from a cell of one side to a cell of the other (0: not yet worked out). A race of two
    // threads on one entry writes the same number twice.
    private readonly int[] _飞行步数 = new int[2 * 战局.格数 * 战局.格数];

    /// <summary>The farthest any label can fly: between corners of the two grids.</summary>
    public float 最远距离 { get; }
    /// <summary>The most moves any flight takes.</summary>
    public int 最多飞行步数 { get; }

    public 战局格局(Vector2 场地, float 中缝, float 格边, Vector2 原点)
    {
        var 场心 = 原点 + 场地 * 0.5f;
        var 半 = new Vector2(0.5f, 0.5f);
        var 场最小 = -半 * 场地;
        // Side 0 fills the upper half less the gap, side 1 the lower half.
        var 敌最小 = 场最小 + new Vector2(0, 0) * 场地;
        var 敌最大 = 场最小 + new Vector2(1, 0.5f) * 场地 + new Vector2(0, -中缝);
        var 我最小 = 场最小 + new Vector2(0, 0.5f) * 场地 + new Vector2(0, 中缝);
        var 我最大 = 场最小 + new Vector2(1, 1) * 场地;
        for (int v = 0; v < 2; v++)
        {
            var 最小 = v == 0 ? 敌最小 : 我最小;
            var 大小 = (v == 0 ? 敌最大 : 我最大) - 最小;
            var 边心 = 场心 + (最小 + 半 * 大小);
            var 边最小 = -半 * 大小;
            for (int i = 0; i < 战局.格数; i++)
            {
                var (锚小, 锚大) = 锚点(v, i);
                var 格小 = 边最小 + 锚小 * 大小 + new Vector2(格边, 格边);
                var 格大 = 边最小 + 锚大 * 大小 + new Vector2(-格边, -格边);
                _中心[v * 战局.格数 + i] = 边心 + (格小 + 半 * (格大 - 格小));
            }
        }
        ReadOnlySpan<int> 角 = stackalloc int[] { 0, 战局.列数 - 1, 战局.格数 - 战局.列数, 战局.格数 - 1 };
        foreach (int a in 角)
            foreach (int b in 角)
                最远距离 = MathF.Max(最远距离, Vector2.Distance(中心(0, a), 中心(1, b)));
        最多飞行步数 = (int)MathF.Ceiling(最远距离 / (战局.飞行速度 * 战局.步长)) + 1;
    }

    /// <summary>
    /// The moves a label sent from cell 发射格 of side 阵营 takes to the centre of cell 目标格 of the other side: each
    /// step it moves 300 × 1/60 field units straight at it, the last move landing on the centre; worked out once,
    /// by the very moves, so the count is what stepping it would give.
    /// </summary>
    public int 飞行步数(int 阵营, int 发射格, int 目标格)
    {
        int 键 = (阵营 * 战局.格数 + 发射格) * 战局.格数 + 目标格;
        int n = _飞行步数[键];
        if (n > 0) return n - 1;
        var p = 中心(阵营, 发射格) - 中心(1 - 阵营, 目标格);
        float 一步 = 战局.飞行速度 * 战局.步长;
        n = 0;
        while (p.LengthSquared() >= 1e-10f)
        {
            p = 战局.靠近原点(p, 一步);
            n++;
        }
        _飞行步数[键] = n + 1;
        return n;
    }

    /// <summary>The centre of cell i of side v.</summary>
    public Vector2 中心(int v, int i) => _中心[v * 战局.格数 + i];

    /// <summary>The grid's anchors of cell i of side v within its side container: the panel lays its cells out by them.</summary>
    public static (Vector2 最小, Vector2 最大) 锚点(int v, int i)
    {
        int 行 = i / 战局.列数, 列 = i % 战局.列数;
        // Row 0 of each side sits next to the middle line: the enemy grid grows upwards, the player's downwards.
        float 上 = v == 0 ? (战局.行数 - 1 - 行) / (float)战局.行数 : 行 / (float)战局.行数;
        float 左 = 列 / (float)战局.列数;
        return (new Vector2(左, 上), new Vector2(左 + 1f / 战局.列数, 上 + 1f / 战局.行数));
    }
}
