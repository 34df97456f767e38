/*
 * Tests the settings store, StoreLogin and ComplianceKit on the engine of an EngineFixture, which
 * is new for each test. Login and compliance outcomes are checked only after _f.Frames(2) has let
 * the engine run. The settings tests open a second Settings on the same file to see what reached
 * the disk.
 */
using Juyi.Platform;

/// <summary>The stored settings' texts and run-only overrides, and the login and compliance stand-ins on their own.</summary>
public class StandInServiceTests : IDisposable
{
    private readonly EngineFixture _f = new(record: false);

    public void Dispose() => _f.Dispose();

    private string SettingsFile => Path.Combine(_f.Root, "data", "settings.json");

    [Fact]
    public void Texts_are_kept_overrides_are_read_as_any_type_never_written_and_give_way_to_a_store()
    {
        var s = _f.Engine.Settings;
        s.SetString("名字", "甲");
        s.SetInt("次数", 2);
        s.Override("次数", "7");
        s.Override("比例", "0.5");
        Assert.Equal((7, 0.5f, "7"), (s.GetInt("次数"), s.GetFloat("比例"), s.GetString("次数")));
        // The override "0.5" is no whole number, so GetInt falls back to the default it was given.
        Assert.Equal(3, s.GetInt("比例", 3));

        // A fresh reader sees the stored 2, not the overriding 7, and no trace of 比例, which was
        // only overridden.
        var reread = new Settings(SettingsFile, _f.Engine.Log);
        Assert.Equal(("甲", 2, false), (reread.GetString("名字"), reread.GetInt("次数"), reread.HasKey("比例")));

        // Storing a value ends the override for that key, both in memory and on disk.
        s.SetInt("次数", 4);
        Assert.Equal(4, s.GetInt("次数"));
        Assert.Equal(4, new Settings(SettingsFile, _f.Engine.Log).GetInt("次数"));
    }

    [Fact]
    public void A_settings_file_without_texts_still_reads()
    {
        File.WriteAllText(SettingsFile, "{\"floats\":{\"音乐\":0},\"ints\":{\"解锁存档数量\":3}}");
        var s = new Settings(SettingsFile, _f.Engine.Log);
        Assert.Null(s.Notice);
        Assert.Equal((0f, 3, null), (s.GetFloat("音乐", 1), s.GetInt("解锁存档数量"), s.GetString("x")));
    }

    /// <summary>
    /// One valid identifier, then one fault each: 17 characters, a capital letter, a hyphen, and
    /// null.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnop12", true)]
    [InlineData("abcdefghijklmnop1", false)]
    [InlineData("Abcdefghijklmnop12", false)]
    [InlineData("abcdefghijklmnop1-", false)]
    [InlineData(null, false)]
    public void Client_identifier_is_18_lowercase_letters_and_digits(string id, bool ok)
    {
        Assert.Equal(ok, StoreLogin.IsClientId(id));
        var login = StoreLogin.Current;
        login.Init(id);
        var token = login.LoginAsync();
        _f.Frames(2);
        if (ok)
        {
            // A good identifier reaches the authorisation overlay, which waits for the player.
            Assert.True(login.Asking);
            Assert.False(token.IsCompleted);
        }
        else
        {
            // LoginAsync reports a bad identifier through its task, whose Exception is an
            // aggregate; the real error is the inner one.
            Assert.Equal(StoreLoginException.BadClientId, Assert.IsType<StoreLoginException>(token.Exception?.InnerException).Code);
        }
    }

    [Fact]
    public void Time_limit_on_tells_a_minor_when_the_hour_ends_off_runs_no_countdown()
    {
        var now = new DateTime(2026, 12, 25, 20, 59, 0);
        var codes = new List<int>();
        var kit = ComplianceKit.Current;
        // The lambda reads the captured variable, so assigning now later moves the kit's clock.
        kit.Clock = () => now;
        // The key must end in the same user id that Startup receives, or the kit would not find
        // this age.
        _f.Engine.Settings.SetInt(ComplianceKit.AgeKeyPrefix + "u1", ComplianceKit.Minor);

        kit.Init("g", useTimeLimit: true, false, false, m => codes.Add(m.Code), null);
        kit.Startup(true, "u1");
        _f.Frames(2);
        now = now.AddMinutes(1);
        _f.Frames(2);
        // 500 follows start-up at 20:59, and 1030 comes only once the clock reaches 21:00.
        Assert.Equal(new[] { 500, 1030 }, codes);

        codes.Clear();
        now = new DateTime(2026, 12, 25, 20, 59, 0);
        kit.Init("g", useTimeLimit: false, false, false, m => codes.Add(m.Code), null);
        kit.Startup(true, "u1");
        _f.Frames(2);
        now = now.AddMinutes(1);
        _f.Frames(2);
        Assert.Equal(new[] { 500 }, codes);
    }

    [Fact]
    public void Start_up_without_a_user_or_before_initialising_reports_through_the_exception_callback()
    {
        var faults = new List<Exception>();
        var kit = ComplianceKit.Current;
        // The exception callback is handed over only by the Init below, and a single fault is
        // expected over both Startup calls.
        kit.Startup(true, "u1");
        _f.Frames(2);
        kit.Init("g", false, false, false, _ => throw new Xunit.Sdk.XunitException("no message expected"), faults.Add);
        kit.Startup(true, "");
        _f.Frames(2);
        Assert.Single(faults);
        Assert.IsType<ComplianceException>(faults[0]);
    }
}
