/*
 * Tests the object pool and the resource loading behind it. The constructor registers a loader
 * that builds an object for a single path and counts its loads, so a test can tell a reused object
 * from a newly loaded one. Storing puts an object into the bucket for its path; taking draws from
 * that bucket or falls back to a load.
 */
using Juyi.Platform;
using Juyi.Foundation;

public class 对象池测试 : IDisposable
{
    private const string 路径 = "UI/功能/攻击文字";
    private readonly 游戏夹具 _夹具 = new();
    private int _已加载;

    public 对象池测试()
    {
        // A stand-in template kind: every load of the path builds one fresh object, as instantiation does.
        _夹具.引擎.Resources.RegisterLoader<GameObject>(p =>
        {
            if (p != 路径) return null;
            _已加载++;
            return new GameObject("攻击文字");
        });
    }

    public void Dispose() => _夹具.Dispose();

    [Fact]
    public void 桶中有货_同步回调_先存先取()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        对象池.单例.存入对象(路径, a);
        对象池.单例.存入对象(路径, b);
        Assert.False(a.ActiveSelf);

        var 取到 = new List<GameObject>();
        对象池.单例.取出对象(路径, 取到.Add);
        对象池.单例.取出对象(路径, 取到.Add);

        // First in, first out; taking also reactivates the object and detaches it from the bucket.
        Assert.Equal(new[] { a, b }, 取到);
        Assert.True(a.ActiveSelf);
        Assert.Null(a.Node.Parent);
        Assert.Equal(0, _已加载);
    }

    [Fact]
    public void 桶空_下一帧加载_实例以路径命名_存入时桶也以路径命名()
    {
        GameObject 取到 = null;
        对象池.单例.取出对象(路径, o => 取到 = o);
        // With an empty bucket the callback waits for a frame, unlike the pooled case.
        Assert.Null(取到);
        _夹具.帧();
        Assert.NotNull(取到);
        Assert.Equal(路径, 取到.Name);

        对象池.单例.存入对象(路径, 取到);
        Assert.Equal(路径, 对象池.单例.对象字典[路径].父元素.Name);
        Assert.Equal("对象池", 对象池.单例.对象容器.Name);
    }

    [Fact]
    public void 不带回调的取出_桶空时同步加载()
    {
        var o = 对象池.单例.取出对象(路径);
        Assert.Equal((1, 路径), (_已加载, o.Name));
        Assert.Null(对象池.单例.取出对象("UI/功能/没有"));
    }

    [Fact]
    public void 场景切换带走池根_之后的存取不会交出已销毁的实例()
    {
        对象池.单例.存入对象(路径, new GameObject("旧"));
        // The scene change destroys the pool's root with 旧 in it, so the next take has to load
        // afresh.
        _夹具.引擎.LoadScene("别处");

        var 新 = 对象池.单例.取出对象(路径);
        Assert.False(新.IsDestroyed);
        对象池.单例.存入对象(路径, 新);
        Assert.False(对象池.单例.对象容器.IsDestroyed);
        Assert.Same(新, 对象池.单例.取出对象(路径));
    }

    [Fact]
    public void 加载非模板资源_返回资源本身()
    {
        var 音 = new AudioClip("叮", new byte[4], 8000, 1);
        _夹具.引擎.Resources.RegisterLoader<AudioClip>(p => p == "audio/叮" ? 音 : null);
        Assert.Same(音, 加载资源.单例.加载<AudioClip>("audio/叮"));

        AudioClip 异步 = null;
        // Tells a callback that received null from one that was not called.
        bool 已回调 = false;
        加载资源.单例.异步加载<AudioClip>("audio/没有", c => { 异步 = c; 已回调 = true; });
        _夹具.帧();
        Assert.True(已回调);
        Assert.Null(异步);
    }
}
