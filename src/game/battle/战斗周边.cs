namespace Juyi.Battle;

/// <summary>
/// What the battle's pages ask of the game around them, which lives in the shell: the speed a battle starts at,
/// the rewarded adverts of the result page, and the hints a fight completes. The shell sets <see cref="当前"/> when
/// the game's classes are registered; without it a battle starts at the speed last chosen, shows no advert and
/// completes no hint.
/// </summary>
public interface 战斗周边
{
    static 战斗周边 当前 { get; set; }

    /// <summary>0: a battle starts at the speed last chosen; 1 to 4: always at that setting.</summary>
    int 开战倍速 { get; }

    /// <summary>A rewarded advert of that type (3 surrender, 4 revival); its reward calls the open result page back.</summary>
    void 播放广告(int 类型);

    /// <summary>A fight of that cause has been fought to its result.</summary>
    void 打过(string 战斗原因);
}
