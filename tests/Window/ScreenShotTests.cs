using Juyi.Platform;
using Juyi.Tests.Platform;
using Juyi.Foundation;

namespace Juyi.Tests.Window;

/// <summary>
/// A new campaign played through every screen in the real window on the virtual screen, one screenshot each, at the
/// default size and at 720x1280, and at the default size with the interface drawn at 150%. Each picture must be
/// the window's size and show lines of text in its game area.
/// The pictures stay under shots/ beside the tests, to be looked at.
/// </summary>
public class ScreenShotTests
{
    /// <summary>Screens in the order the script reaches them, each with how it is reached from the one before.</summary>
    private static readonly (string Shot, string Steps)[] Screens =
    {
        ("存档", "wait-for 标题\nwait 3\nclick 0\nwait-for 存档一"),
        ("开局天赋", "click 存档一\nwait-for 滚动"),
        ("开局势力", "click-text 林冲的统御\u3000\u3000队伍上限额外+50%"),
        ("主页", "click-text 加入卢俊义的汉国\nwait-for 战争"),
        ("招兵", "click 招兵\nwait-for 招募处"),
        ("抽奖", "click 招募处/0\nwait-for 概率"),
        ("抽到", "click 单抽\nwait-for 卡片列表\nwait 60"),
        ("队伍后补", "click 关闭\nwait 2\nclick 返回\nwait 2\nclick 返回\nwait 2\nclick 队伍\nwait-for 队伍位置"),
        ("队伍上阵", "click-text 上阵\nwait 2"),
        ("队员详情", "click 队伍位置/0/队伍兵种(Clone)\nwait 2"),
        // A year of farm work, so the chronicle has the rivals' conquests to show.
        ("赚钱", "click 关闭\nwait 2\nclick 返回\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事\nclick 差事/0\nwait 2\nclick 赚钱\nwait-for 差事"),
        ("讨伐", "click 差事/5\nwait-for 难度"),
        ("马市", "click 返回\nwait 2\nclick 返回\nwait 2\nclick 买马\nwait-for 买卖"),
        ("战况", "click 返回\nwait 2\nclick 战况\nwait-for 记录\nwait 320"),
        ("战争", "click 返回\nwait 2\nclick 战争\nwait-for 梁山"),
        ("行动", "click 梁山\nwait 2"),
        ("遭遇战", "click 遭遇战\nwait 2"),
        ("战斗", "click 返回\nwait 2\nclick 返回\nwait 2\nclick 梁山\nwait 2\nclick 偷袭商人\nwait-for 确认\nclick 确认\nwait-for 撤退\nwait 20"),
        ("战斗结果", "click 4\nwait-for 回主页"),
        ("战后主页", "click 回主页\nwait-for 战争"),
    };

    [WindowTheory]
    [InlineData(null, 540, 1080, 100)]
    [InlineData("720x1280", 720, 1280, 100)]
    [InlineData(null, 540, 1080, 150)]
    public void Every_campaign_screen_is_drawn(string window, int width, int height, int size)
    {
        using var dirs = new TempDirs();
        var shots = Path.Combine(AppContext.BaseDirectory, "shots", $"{width}x{height}" + (size == 100 ? "" : $"-{size}"));
        Directory.CreateDirectory(shots);
        var script = new System.Text.StringBuilder();
        for (int i = 0; i < Screens.Length; i++)
            script.Append(Screens[i].Steps).Append("\nwait 4\nshot ").Append(File(shots, i)).Append('\n');
        script.Append("quit\n");
        var file = Path.Combine(dirs.Root, "screens.txt");
        System.IO.File.WriteAllText(file, script.ToString());
        var args = new List<string> { "--no-login", "--data-dir", dirs.Data, "--seed", "1", "--script", file };
        if (window != null) args.AddRange(new[] { "--window", window });
        if (size != 100) args.AddRange(new[] { "--set", $"界面缩放={size}" });

        var run = JuyiProgram.Run(args, timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        var area = new Letterbox(width, height, 游戏资料.档案.ReferenceSize).Area;
        for (int i = 0; i < Screens.Length; i++)
        {
            var picture = PictureDecoder.Decode(System.IO.File.ReadAllBytes(File(shots, i)));
            Assert.Equal((width, height), (picture.Width, picture.Height));
            int lines = WindowTests.TextBands(picture, new RectI(area.X, area.Y, area.Width, area.Height))
                .Count(b => b.Runs >= 4 && b.Shades >= 8);
            Assert.True(lines >= 3, $"{Screens[i].Shot}: only {lines} bands of text");
        }
    }

    /// <summary>The login of a fresh data folder, one shot a step; a second start on it needs only the login button.</summary>
    private static readonly (string Shot, string Steps)[] LoginSteps =
    {
        ("登录", "wait-for 登录\nwait 3"),
        ("授权", "click 登录\nwait-for 授权登录\nwait 3"),
        ("实名", "click 授权登录\nwait-for 成年\nwait 3"),
        ("首页", "click 成年\nwait 8"),
    };

    [WindowTheory]
    [InlineData(null, 540, 1080, 100)]
    [InlineData("720x1280", 720, 1280, 100)]
    [InlineData(null, 540, 1080, 150)]
    public void Every_login_step_is_drawn_and_a_second_start_needs_only_the_login_button(string window, int width, int height, int size)
    {
        using var dirs = new TempDirs();
        var shots = Path.Combine(AppContext.BaseDirectory, "shots", $"{width}x{height}" + (size == 100 ? "" : $"-{size}"));
        Directory.CreateDirectory(shots);
        string Shot(int i) => Path.Combine(shots, $"登录{i}{LoginSteps[i].Shot}.png");
        var script = new System.Text.StringBuilder();
        for (int i = 0; i < LoginSteps.Length; i++) script.Append(LoginSteps[i].Steps).Append("\nshot ").Append(Shot(i)).Append('\n');
        // The home screen is uncovered: its start button takes the click.
        script.Append("click 0\nwait-for 存档一\nquit\n");
        var first = Path.Combine(dirs.Root, "login.txt");
        System.IO.File.WriteAllText(first, script.ToString());
        var again = Path.Combine(dirs.Root, "again.txt");
        System.IO.File.WriteAllText(again, "wait-for 登录\nclick 登录\nwait 8\nclick 0\nwait-for 存档一\nquit\n");
        var options = (window != null ? new[] { "--window", window } : Array.Empty<string>())
            .Concat(size != 100 ? new[] { "--set", $"界面缩放={size}" } : Array.Empty<string>()).ToArray();

        foreach (var file in new[] { first, again })
        {
            var run = JuyiProgram.Run(new[] { "--data-dir", dirs.Data, "--script", file }.Concat(options));
            Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Errors}");
        }
        var area = new Letterbox(width, height, 游戏资料.档案.ReferenceSize).Area;
        for (int i = 0; i < LoginSteps.Length; i++)
        {
            var picture = PictureDecoder.Decode(System.IO.File.ReadAllBytes(Shot(i)));
            Assert.Equal((width, height), (picture.Width, picture.Height));
            int lines = WindowTests.TextBands(picture, new RectI(area.X, area.Y, area.Width, area.Height)).Count(b => b.Runs >= 4 && b.Shades >= 8);
            Assert.True(lines >= 3, $"{LoginSteps[i].Shot}: only {lines} bands of text");
        }
    }

    private static string File(string folder, int i) => Path.Combine(folder, $"{i:00}{Screens[i].Shot}.png");
}
