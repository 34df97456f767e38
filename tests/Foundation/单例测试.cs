/*
 * Tests the two kinds of singleton, plain objects and components on a scene object, and monom, the
 * shared component that passes on frame updates and runs coroutines. Effects that belong to a
 * frame are seen by stepping the fixture's engine.
 */
using System.Collections;
using Juyi.Platform;
using Juyi.Foundation;

public class 单例测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    public sealed class 计数对象 : 普通单例<计数对象>
    {
        public static int 构造次数;
        public 计数对象() => 构造次数++;
    }

    public sealed class 组件对象 : 继承单例<组件对象>
    {
        public int 值;
    }

    [Fact]
    public void 普通单例_只构造一次_重置后重建()
    {
        // The count is static and may already be above zero from earlier use, so the test compares
        // against it.
        int 之前 = 计数对象.构造次数;
        var a = 计数对象.单例;
        Assert.Same(a, 计数对象.单例);
        Assert.Equal(之前 + 1, 计数对象.构造次数);

        单例重置.全部();
        Assert.NotSame(a, 计数对象.单例);
    }

    [Fact]
    public void 继承单例_对象以类名命名_跨场景存活_销毁后重建()
    {
        var a = 组件对象.单例;
        a.值 = 5;
        Assert.Equal(nameof(组件对象), a.GameObject.Name);

        _夹具.引擎.LoadScene("别处");
        Assert.Same(a, 组件对象.单例);

        a.GameObject.Destroy();
        // The frame completes the destruction; the next access then has to build a new object,
        // with 值 back at 0.
        _夹具.帧();
        var b = 组件对象.单例;
        Assert.NotSame(a, b);
        Assert.Equal(0, b.值);
        Assert.Equal(nameof(组件对象), b.GameObject.Name);
        Assert.False(b.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Surplus removals are ignored, as with delegates: adding once and removing three times simply
    /// leaves 0 calls.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 3, 0)]
    public void 更新事件_按多播规则增减(int 添加, int 移除, int 每帧调用)
    {
        int 调用 = 0;
        Action 监听 = () => 调用++;
        for (int i = 0; i < 添加; i++) monom.单例.添加更新事件(监听);
        for (int i = 0; i < 移除; i++) monom.单例.移除更新事件(监听);

        _夹具.帧(2);
        Assert.Equal(每帧调用 * 2, 调用);
    }

    [Fact]
    public void 更新事件_按添加顺序调用()
    {
        var 顺序 = new List<int>();
        monom.单例.添加更新事件(() => 顺序.Add(1));
        monom.单例.添加更新事件(() => 顺序.Add(2));
        _夹具.帧();
        Assert.Equal(new[] { 1, 2 }, 顺序);
    }

    [Fact]
    public void 携程_逐帧推进_跨场景继续()
    {
        var 步骤 = new List<int>();
        IEnumerator 携程()
        {
            步骤.Add(_夹具.引擎.Time.FrameCount);
            yield return null;
            步骤.Add(_夹具.引擎.Time.FrameCount);
            yield return null;
            步骤.Add(_夹具.引擎.Time.FrameCount);
        }

        var 句柄 = monom.单例.开启携程(携程());
        // The first step runs inside the start call itself, at frame 0; the other two follow one
        // per frame, across the scene change.
        Assert.Single(步骤);
        _夹具.帧();
        _夹具.引擎.LoadScene("别处");
        _夹具.帧();
        Assert.Equal(new[] { 0, 1, 2 }, 步骤);
        Assert.True(句柄.IsDone);
    }

    [Fact]
    public void 携程_按方法名_中心上没有该方法时不启动()
    {
        Assert.Null(monom.单例.开启携程("不存在的方法"));
        Assert.Null(monom.单例.开启携程("不存在的方法", 3));
    }
}
