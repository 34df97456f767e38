using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

/// <summary>
/// Recruits wait in the reserve (as the first hint leaves them) and no line-up slot is filled: every fight asks
/// first, with the trading run's own words where it has them; saying no changes nothing.
/// </summary>
public sealed class 空阵出战测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();
    private readonly 玩家 _wj;

    public 空阵出战测试()
    {
        _wj = _f.新战役();
        _wj.倍速 = 0;
        foreach (var xb in 资源.单例.索引_小兵.Values.Take(5)) _wj.进后补(xb.名称);
        _f.显示日志();
    }

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, string> 出战方式 => new()
    {
        { "跑商", "阵上一个兵也没有，路上遇到劫匪必败无疑。确定空手跑商吗？" },
        { "缉拿犯人", "阵上一个兵也没有，这一仗必败无疑。确定出兵吗？" },
        { "讨伐劫匪", "阵上一个兵也没有，这一仗必败无疑。确定出兵吗？" },
        { "攻占村庄", "阵上一个兵也没有，这一仗必败无疑。确定出兵吗？" },
        { "偷袭村庄", "偷袭村庄得手后声望将减少" },
        { "遭遇战", "阵上一个兵也没有，这一仗必败无疑。确定出兵吗？" },
    };

    private void 点到出战(string 方式)
    {
        switch (方式)
        {
            case "跑商": _f.显示<赚钱>(赚钱.路径); _f.点击("差事/1"); break;
            case "缉拿犯人": _f.显示<赚钱>(赚钱.路径); _f.点击("差事/2"); break;
            case "讨伐劫匪":
                _f.显示<赚钱>(赚钱.路径);
                _f.点击("差事/3");
                _f.点击("难度/0");
                break;
            default:
                _f.显示<打架>(打架.路径);
                var r = _wj.势力列表[1];
                _f.点击文字($"攻击{r.名称}({r.首都}首都{r.城镇}城镇{r.城池}城池{r.村庄}村庄)");
                _f.点击文字(方式);
                _f.帧(2);
                if (方式 == "遭遇战") _f.点击文字(资源.单例.势力_遭遇战队伍[r.名称].队伍名称_兵种索引_数量.Keys.First());
                break;
        }
    }

    [Theory, MemberData(nameof(出战方式))]
    public void 阵上没有兵_出战前先问_不出兵什么也不变(string 方式, string 问话含)
    {
        点到出战(方式);
        var 问话 = _f.问话();
        Assert.Contains(问话含, 问话);
        Assert.Contains("阵上一个兵也没有", 问话);
        _f.回答(确认: false);
        _f.帧(3);
        Assert.Null(UI.单例.获取面板<战斗>(开战.战斗路径));
        Assert.Equal((100L, 0), (_wj.钱, _wj.月));

        foreach (var 页 in new[] { 赚钱2.路径, 赚钱.路径, 打架.路径 }) UI.单例.隐藏面板(页);
        _f.帧(2);
        点到出战(方式);
        _f.回答(确认: true);
        _f.帧(3);
        // Agreed: the fight (or the run, when no ambush came) goes ahead.
        Assert.True(UI.单例.获取面板<战斗>(开战.战斗路径) != null || _wj.月 == 1);
    }
}
