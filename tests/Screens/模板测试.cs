using Juyi.Platform;

public class 模板测试
{
    [Fact]
    public void 全部模板可读()
    {
        游戏装配.注册类();
        var 问题 = TemplateLibrary.Validate(游戏夹具.资源目录, 游戏资料.档案.StylesPath);
        Assert.Empty(问题.Select(p => p.ToString()));
    }
}
