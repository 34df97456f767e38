/*
 * Tests the event centre, which keeps a holder of listeners under a name and ties that name to one
 * parameter form. The tests add, fire and remove through the singleton, then compare what the
 * listeners recorded or look into 事件字典.
 */
using Juyi.Foundation;

public class 事件测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    private static 事件 中心 => 事件.单例;

    [Fact]
    public void 未注册的名称_触发与移除都无声_也不记录()
    {
        中心.触发事件("按下");
        中心.触发事件("按下", 3);
        中心.移除监听事件("按下", () => { });
        Assert.Empty(中心.事件字典);
    }

    [Fact]
    public void 同一监听加两次调两次_移除一次剩一次()
    {
        var 收到 = new List<int>();
        // Held in a variable because removal has to be given an equal delegate.
        Action<int> 监听 = 收到.Add;
        中心.添加监听事件("按下", 监听);
        中心.添加监听事件("按下", 监听);
        中心.触发事件("按下", 7);
        中心.移除监听事件("按下", 监听);
        中心.触发事件("按下", 8);
        Assert.Equal(new[] { 7, 7, 8 }, 收到);
    }

    [Fact]
    public void 清空后旧监听不再调用_再添加建新持有者()
    {
        int 旧 = 0, 新 = 0;
        中心.添加监听事件("抬起", () => 旧++);
        var 旧持有者 = 中心.事件字典["抬起"];
        中心.清空事件中心();
        中心.触发事件("抬起");
        中心.添加监听事件("抬起", () => 新++);
        中心.触发事件("抬起");
        Assert.Equal((0, 1), (旧, 新));
        Assert.NotSame(旧持有者, 中心.事件字典["抬起"]);
    }

    [Fact]
    public void 触发中移除的监听_本次仍收到_下次不再收到()
    {
        var 记录 = new List<string>();
        Action 乙 = () => 记录.Add("乙");
        // 甲 removes 乙 while the event is being fired; the round under way still calls 乙, as it
        // works on the listeners it started with.
        中心.添加监听事件("回合", () => { 记录.Add("甲"); 中心.移除监听事件("回合", 乙); });
        中心.添加监听事件("回合", 乙);
        中心.触发事件("回合");
        中心.触发事件("回合");
        Assert.Equal(new[] { "甲", "乙", "甲" }, 记录);
    }

    [Fact]
    public void 监听全部移除后持有者仍在_触发无声()
    {
        Action 监听 = () => throw new Exception("不该调用");
        中心.添加监听事件("空", 监听);
        中心.移除监听事件("空", 监听);
        中心.触发事件("空");
        Assert.True(中心.事件字典.ContainsKey("空"));
    }

    /// <summary>
    /// Each case registers 甲 in one form and then uses it in another. The types must match exactly:
    /// an int event cannot be fired as object, even though an int converts to object.
    /// </summary>
    public static TheoryData<string, Action> 种类不符 => new()
    {
        { "无参数注册后按int添加", () => { 中心.添加监听事件("甲", () => { }); 中心.添加监听事件<int>("甲", _ => { }); } },
        { "无参数注册后按int触发", () => { 中心.添加监听事件("甲", () => { }); 中心.触发事件("甲", 1); } },
        { "int注册后无参数触发", () => { 中心.添加监听事件<int>("甲", _ => { }); 中心.触发事件("甲"); } },
        { "int注册后按string移除", () => { 中心.添加监听事件<int>("甲", _ => { }); 中心.移除监听事件<string>("甲", _ => { }); } },
        { "int注册后按object触发", () => { 中心.添加监听事件<int>("甲", _ => { }); 中心.触发事件<object>("甲", 1); } },
    };

    [Theory]
    [MemberData(nameof(种类不符))]
    public void 名称以另一种参数使用_明确拒绝(string 情形, Action 调用)
    {
        // Serves just to label the case in the test results.
        _ = 情形;
        var 错误 = Assert.Throws<InvalidOperationException>(调用);
        Assert.Contains("\"甲\"", 错误.Message);
    }
}
