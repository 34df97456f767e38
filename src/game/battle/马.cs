using System.Numerics;
using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Battle;

/// <summary>
/// The horse of a unit that lost it: it runs off (a player unit's down the screen, an enemy's up) and fades out
/// over one second of game time, then goes back to the pool. It keeps running while the battle is paused or over.
/// </summary>
public class 马 : 面板基类
{
    /// <summary>Layout units per second of game time.</summary>
    public const float 奔跑速度 = 500;

    public bool 跑;
    public int 阵营;
    /// <summary>Seconds of life left; also the element's opacity.</summary>
    public float 计时;

    private Group _透明度;

    /// <summary>Called right after the horse element was put under the unit element.</summary>
    public void 初始化(int 阵营)
    {
        this.阵营 = 阵营;
        计时 = 1.0f;
        // Unit, cell, side container, field: up four levels it no longer follows the unit and outlives it.
        var 目标 = t;
        for (int i = 0; i < 4 && 目标.Parent != null; i++) 目标 = 目标.Parent;
        var 位置 = t.WorldPosition;
        t.SetParent(目标);
        var 差 = 位置 - t.WorldPosition;
        var 缩放 = 目标.WorldScale;
        rt.AnchoredPosition += new Vector2(差.X / 缩放.X, 差.Y / 缩放.Y);
        t.LocalScale = Vector3.One;
        _透明度 = g.GetComponent<Group>();
        if (_透明度 != null) _透明度.Alpha = 1;
        跑 = true;
    }

    protected override void Update()
    {
        if (!跑) return;
        if (计时 < 0)
        {
            跑 = false;
            对象池.单例.存入对象(战斗单位.马匹路径, g);
            return;
        }
        float dt = Engine.Current.Time.DeltaTime;
        计时 -= dt;
        if (_透明度 != null) _透明度.Alpha = 计时 < 0 ? 0 : 计时;
        // y grows downwards on screen.
        float 方向 = 阵营 != 0 ? 1 : -1;
        rt.AnchoredPosition += new Vector2(0, 方向 * 奔跑速度 * dt);
    }
}
