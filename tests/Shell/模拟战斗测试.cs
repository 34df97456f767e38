/*
 * Runs the battle simulator's command in-process and checks what it writes, the exit codes it
 * returns and the arguments it turns down. Tests of a good run go through one helper, which
 * insists on exit code 0 and hands back the output; tests of bad input call the parser or the
 * command directly to see the error.
 */
using Juyi.Shell;
using Juyi.Battle;

public sealed class 模拟战斗测试
{
    private static string 跑(params string[] 参数)
    {
        // The error writer is thrown away, so a failing run shows up here only as a wrong exit
        // code.
        var 输出 = new StringWriter();
        Assert.Equal(0, 模拟战斗.命令(参数, 输出, new StringWriter()));
        return 输出.ToString();
    }

    [Fact]
    public void 同一种子同样结果()
    {
        string[] 参数 = { "--enemy", "11:1:6,11:2:2", "--team", "1:4,2:3", "--runs", "3", "--seed", "9" };
        var 一 = 跑(参数);
        Assert.Equal(一, 跑(参数));
        // Three runs give one line each and a summary line closes the output, hence 4.
        Assert.Equal(4, 一.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Matches(@"^run 1: winner (player|enemy), \d+\.\d s, survivors player \d+ enemy \d+", 一);
        Assert.Matches(@"win rate \d+\.\d% \(\d/3\)", 一);
    }

    [Theory]
    [InlineData("--team", "1:4")]
    [InlineData("--enemy", "11:1:0", "--team", "1:4")]
    [InlineData("--enemy", "11:a", "--team", "1:4")]
    [InlineData("--enemy", "1:51", "--team", "1:4")]
    [InlineData("--enemy", "1:4", "--team", "1:4", "--speed", "5")]
    [InlineData("--enemy", "1:4", "--team", "1:4", "--bogus")]
    public void 不合格的参数被拒绝(params string[] 参数)
    {
        // A rejection has two halves: a null result and a message to show the user.
        Assert.Null(模拟战斗.解析(参数, out var 错误));
        Assert.False(string.IsNullOrEmpty(错误));
    }

    /// <summary>The run's folder is made fresh: a link planted at the name an earlier build used (its process id)
    /// takes neither its log nor its settings elsewhere.</summary>
    [Fact]
    public void 模拟用新建的临时文件夹_不走预先放好的链接()
    {
        var 别处 = Directory.CreateTempSubdirectory("juyi-elsewhere-").FullName;
        var 旧名 = Path.Combine(Path.GetTempPath(), "juyi-simulate-" + Environment.ProcessId);
        try
        {
            if (Path.Exists(旧名)) Directory.Delete(旧名, true);
            Directory.CreateSymbolicLink(旧名, 别处);
            // The simulator runs inside the test's own process, so the process id in the planted
            // name is the very one it would use.
            跑("--enemy", "11:1:2", "--team", "1:2", "--seed", "3");
            Assert.Empty(Directory.GetFileSystemEntries(别处));
        }
        finally
        {
            // This removes the link itself and leaves its target, which is why the target folder
            // is deleted separately.
            File.Delete(旧名);
            Directory.Delete(别处, true);
        }
    }

    [Fact]
    public void 表里没有的兵报错而不崩溃()
    {
        var 错误 = new StringWriter();
        Assert.Equal(1, 模拟战斗.命令(new[] { "--enemy", "11:9:1", "--team", "1:1" }, new StringWriter(), 错误));
        Assert.Contains("group 11 at level 9", 错误.ToString());
        // The player's side is looked up too; here the unknown soldier is in the team and the
        // enemy is valid.
        Assert.Equal(1, 模拟战斗.命令(new[] { "--enemy", "1:1", "--team", "11:9:1" }, new StringWriter(), 错误));
    }
}
