using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

/// <summary>The curves in 战况 carry their scale (the range's top and bottom, 0 where it is spanned, the first and
/// last month) and the realm's shares a legend; the factions' colours, shared by the realm chart and the curves,
/// stay apart.</summary>
public sealed class 曲线图测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, "0")]
    [InlineData(880, "880")]
    [InlineData(-1487, "-1487")]
    [InlineData(9999.6, "10000")]
    [InlineData(10000, "1万")]
    [InlineData(88748, "8.9万")]
    [InlineData(-571000, "-57万")]
    [InlineData(1_200_000, "120万")]
    public void 刻度的数目(double 值, string 写法) => Assert.Equal(写法, 曲线图.数目(值));

    [Fact]
    public void 曲线标出上下限和零_份额有图例()
    {
        var wj = _f.新战役(势力索引: 3);
        foreach (var 钱 in new long[] { -30000, 20000, 50000 })
        {
            wj.钱 = 钱;
            wj.时间增加(1);
        }
        var 面板 = _f.显示<战况>(战况.路径);
        _f.点击("切换");
        _f.帧(3);
        var 画 = new RecordingRenderer();
        SceneDrawer.Draw(_f.引擎.Scene, 画);

        List<string> 图中(string 名)
        {
            var 框 = 面板.获取对象[名].WorldRect;
            return 画.Draws.Where(d => d.Kind == RecordingRenderer.Kind.Text && 框.Contains(d.Rect.Center)).Select(d => d.Text).ToList();
        }
        var 财富 = 图中("财富");
        foreach (var 字 in new[] { "5万", "-3万", "0", "0年1月", "0年3月" }) Assert.Contains(字, 财富);
        // Reputation stood at 0 throughout: its flat range stays at 0 and above, no zero line of a span below.
        Assert.Equal(new[] { "0", "0年1月", "0年3月", "1", "声望（0）" }, 图中("声望").Order());

        var 份额 = string.Concat(图中("份额"));
        foreach (var r in wj.势力列表)
        {
            bool 有 = 玩家.持有(r) > 0;
            Assert.True(有 == 份额.Contains(r.名称), $"{r.名称} ({玩家.持有(r)} holdings) in the legend: {份额}");
            if (有) Assert.Contains(画.Draws, d => d.Kind == RecordingRenderer.Kind.Box && d.Color == 天下图.颜色(r.索引));
        }
        // The legend's rows make the chart taller than one without.
        Assert.True(面板.获取对象["份额"].Size.Y > 面板.获取对象["财富"].Size.Y);
    }

    /// <summary>CIE76 distance of two colours (sRGB, D65).</summary>
    private static double 色差(Color a, Color b)
    {
        static (double L, double A, double B) Lab(Color c)
        {
            static double 线(double v) => v > 0.04045 ? Math.Pow((v + 0.055) / 1.055, 2.4) : v / 12.92;
            double r = 线(c.R), g = 线(c.G), b = 线(c.B);
            double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b,
                z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
            static double f(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
            return (116 * f(y) - 16, 500 * (f(x) - f(y)), 200 * (f(y) - f(z)));
        }
        var (p, q) = (Lab(a), Lab(b));
        return Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    [Fact]
    public void 各势力的颜色两两分得清()
    {
        // 梁山's tan and 宋国's yellow stood 22 apart: alike as two lines among ten.
        var 近 = new List<string>();
        int n = 资源.单例.势力.Count;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                double d = 色差(天下图.颜色(i), 天下图.颜色(j));
                if (d < 30) 近.Add($"{资源.单例.势力[i].名称}/{资源.单例.势力[j].名称} {d:0}");
            }
        Assert.True(近.Count == 0, string.Join(", ", 近));
    }
}
