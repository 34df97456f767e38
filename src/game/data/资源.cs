using System.Collections.Generic;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Foundation;

namespace Juyi.Data;

/// <summary>
/// The data hub: every table read at startup, kept unchanged for the whole run (campaigns work on copies),
/// and the save slots. Maps enumerate in table order, which the lottery and the save record rely on.
/// </summary>
public class 资源 : 继承单例<资源>
{
    public int 解锁存档数量;
    /// <summary>The six save slots; an empty slot is null.</summary>
    public 玩家[] 存档数组;
    /// <summary>The slot being played; 0 until the save-slot screen sets it.</summary>
    public int 存档索引;

    /// <summary>The campaign being played (null while its slot is empty).</summary>
    public 玩家 玩家 => 存档数组[存档索引];

    public Dictionary<int, 招募概率> 招兵概率;
    public Dictionary<int, 势力> 势力;
    public Dictionary<int, 小兵> 索引_小兵;
    public Dictionary<string, 小兵> 名称_小兵;
    public Dictionary<int, Dictionary<int, List<小兵>>> 势力_等级_小兵;
    public Dictionary<int, 赚钱敌人阵容> 赚钱_敌人阵容;
    public Dictionary<int, 战斗奖励> 战斗奖励;
    public Dictionary<int, 战争敌人生成规则> 战争敌人生成规则;
    public Dictionary<string, 遭遇战队伍> 势力_遭遇战队伍;

    public const string 解锁存档数量键 = "解锁存档数量";

    /// <summary>Reads the unlocked-slot count, the seven tables and the save slots. The tables come first: every
    /// campaign read is checked against them. An unreadable save is kept aside and the slots start empty
    /// (<see cref="存档.读取提示"/> says so).</summary>
    public void 初始化资源()
    {
        var settings = Engine.Current.Settings;
        if (!settings.HasKey(解锁存档数量键)) settings.SetInt(解锁存档数量键, 1);
        解锁存档数量 = settings.GetInt(解锁存档数量键, 1, 1, 存档.存档位数);
        读取表格();
        存档数组 = 存档.读取存档();
    }

    /// <summary>The seven tables, through the same check as juyi validate, so tables that would fail a screen later
    /// never start a campaign: any fault raises a 表格错误 naming the first one's file, place and reason (all of
    /// them in 全部问题); the tables read before the first table that could not be read stay loaded.</summary>
    public void 读取表格()
    {
        var 预读 = _预读;
        _预读 = null;
        var 表 = 预读 is { } 早 && 早.目录 == Engine.Current.Resources.Root
            ? 早.表.GetAwaiter().GetResult()
            : 表格检查.检查(方法.单例.读取xml);
        装入(表);
        if (表.错误() is { } 错误) throw 错误;
    }

    private static (string 目录, Task<表格检查> 表)? _预读;

    /// <summary>
    /// Starts reading and checking the seven tables of a resource folder on a worker, for the start's
    /// <see cref="读取表格"/> to take (the same reading and check, only sooner): a window host makes its window and
    /// device meanwhile.
    /// </summary>
    public static void 预读表格(string 资源目录) =>
        _预读 = (资源目录, Task.Run(() => 表格检查.检查(路径 => 表格文本.读取(p => ResourceStore.ReadText(资源目录, p), 路径))));

    /// <summary>The maps in reading order, up to the first table that could not be read.</summary>
    private void 装入(表格检查 表)
    {
        if ((招兵概率 = 表.招募概率) == null) return;
        if ((势力 = 表.势力) == null) return;
        if ((索引_小兵 = 表.索引_小兵) == null) return;
        名称_小兵 = 表.名称_小兵;
        势力_等级_小兵 = 表.势力_等级_小兵;
        if ((赚钱_敌人阵容 = 表.赚钱) == null) return;
        if ((战斗奖励 = 表.战斗奖励) == null) return;
        if ((战争敌人生成规则 = 表.战争) == null) return;
        势力_遭遇战队伍 = 表.遭遇战;
    }

    /// <summary>How a soldier group code is shown: a faction's name, or 强盗, 山贼, 海寇.</summary>
    public string 势力名称(int 代码) => 代码 switch
    {
        >= 13 => "海寇",
        12 => "山贼",
        11 => "强盗",
        _ => 势力 != null && 势力.TryGetValue(代码, out var s) ? s.名称 : null
    };
}
