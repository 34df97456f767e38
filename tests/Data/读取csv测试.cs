/*
 * Checks how comma-separated text becomes a two-dimensional string grid, using small files written
 * to a temporary folder before the fixture is pointed at it.
 */
using Juyi.Data;

public class 读取csv测试 : IDisposable
{
    private readonly string _资源 = Path.Combine(Path.GetTempPath(), "juyi-csv-" + Guid.NewGuid().ToString("N"));
    private readonly 游戏夹具 _夹具;

    public 读取csv测试()
    {
        Directory.CreateDirectory(Path.Combine(_资源, "csv"));
        File.WriteAllText(Path.Combine(_资源, "csv", "表.txt"), "名,值,说明\r\n甲,1,\"有,逗号\"\r\n乙,2\r\n");
        File.WriteAllText(Path.Combine(_资源, "csv", "换行.txt"), "名,值\n甲,1\n");
        File.WriteAllText(Path.Combine(_资源, "csv", "太短.txt"), "名,值,说明\r\n甲\r\n");
        _夹具 = new 游戏夹具(资源: _资源);
    }

    public void Dispose()
    {
        _夹具.Dispose();
        Directory.Delete(_资源, true);
    }

    [Fact]
    public void 读取csv_含表头_引号字段_少一格补空()
    {
        var g = 方法.单例.读取csv("表");
        Assert.Equal((3, 3), (g.GetLength(0), g.GetLength(1)));
        // Cast walks the grid row by row; the final empty string is the cell that 乙 lacks.
        Assert.Equal(new[] { "名", "值", "说明", "甲", "1", "有,逗号", "乙", "2", "" }, g.Cast<string>());
    }

    [Fact]
    public void 读取csv_只有换行符时是一行()
    {
        var g = 方法.单例.读取csv("换行");
        // A lone line feed does not end a row, so header and data count as one.
        Assert.Equal(1, g.GetLength(0));
    }

    [Fact]
    public void 读取csv_少两格以上报错() =>
        Assert.Contains("line 2", Assert.Throws<表格错误>(() => 方法.单例.读取csv("太短")).Message);
}
