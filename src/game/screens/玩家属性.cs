using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The status bar "UI/玩家属性": reputation, head count against the limit, money, date, wages and horses of the
/// campaign it was created with, refreshed every frame. A label's text is rebuilt only when its values change, so
/// a steady frame allocates nothing.
/// </summary>
public class 玩家属性 : 面板基类
{
    public const string 路径 = 游戏界面.玩家属性;

    public 玩家 wj;

    private readonly Label[] _标签 = new Label[6];
    // What each label shows now; long.MinValue forces the first write.
    private readonly long[] _值1 = new long[6], _值2 = new long[6];

    protected override void Start()
    {
        wj = 资源.单例.玩家;
        for (int i = 0; i < _标签.Length; i++)
        {
            _标签[i] = 获取UI<Label>(i.ToString());
            _值1[i] = _值2[i] = long.MinValue;
        }
        刷新();
    }

    protected override void Update() => 刷新();

    private void 刷新()
    {
        if (wj == null) return;
        写(0, "声望：{0}", wj.声望, 0);
        写(1, "队伍：{0}/{1}", wj.队伍人数(), wj.队伍上限());
        写(2, "财富：{0}两", wj.钱, 0);
        写(3, "时间：{0}年{1}月", wj.年, wj.月);
        写(4, "队伍工资：{0}两/月", wj.队伍工资(), 0);
        写(5, "马匹：{0}", wj.马匹, 0);
    }

    private void 写(int i, string 格式, long v1, long v2)
    {
        if (_值1[i] == v1 && _值2[i] == v2) return;
        _值1[i] = v1;
        _值2[i] = v2;
        if (_标签[i] != null) _标签[i].Text = string.Format(格式, v1, v2);
    }
}
