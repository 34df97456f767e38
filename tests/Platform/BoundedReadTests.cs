/*
 * Feeds hostile or oversized input to BoundedFile, BoundedXml and TemplateLibrary and checks that
 * each refuses it with an exact reason. Make builds the file cases in a temporary folder owned by
 * the test instance, and the theories pair each input with its expected fault, null meaning that
 * it must be accepted.
 */
using System.Diagnostics;
using System.Xml;
using Juyi.Platform;

/// <summary>Files and XML from outside: refused at once with a plain reason, never hanging or filling memory.</summary>
public sealed class BoundedReadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "juyi-bounded-" + Guid.NewGuid().ToString("N"));

    public BoundedReadTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Makes what a case names inside a folder and returns its path.</summary>
    public static string Make(string dir, string kind)
    {
        var path = Path.Combine(dir, kind);
        switch (kind)
        {
            // The leading U+FEFF is written out as a byte order mark: reading bytes must keep it,
            // reading text must drop it.
            case "small": File.WriteAllText(path, "\uFEFF梁山"); break;
            case "at-bound": File.WriteAllBytes(path, new byte[1000]); break;
            case "over-bound": File.WriteAllBytes(path, new byte[1001]); break;
            // Needs a Unix system with mkfifo. The wait ensures the pipe exists before it is read;
            // opening a pipe that has no writer would normally block.
            case "pipe": Process.Start("mkfifo", path)!.WaitForExit(); break;
            // The link must be judged by its target, as the link itself would look harmless in
            // size.
            case "link-to-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: return kind; // a path of the machine, e.g. /dev/zero
        }
        return path;
    }

    // What to read, and the reason it is refused (null: it is read whole).
    public static TheoryData<string, string> Files => new()
    {
        { "small", null },
        { "at-bound", null },
        { "over-bound", "is larger than 1000 bytes" },
        { "pipe", "is a pipe, not a regular file" },
        { "/dev/zero", "is a device, not a regular file" },
        { "link-to-zero", "is a device, not a regular file" },
        { "folder", "is a folder, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_regular_files_within_the_bound_are_read(string kind, string refused)
    {
        var path = Make(_dir, kind);
        if (refused == null)
        {
            Assert.Equal(File.ReadAllBytes(path), BoundedFile.ReadAllBytes(path, 1000));
            if (kind == "small") Assert.Equal("梁山", BoundedFile.ReadAllText(path, 1000));
            return;
        }
        var e = Assert.Throws<UnreadableFileException>(() => BoundedFile.ReadAllText(path, 1000));
        Assert.Equal(refused, e.Reason);
        // The message carries the path as the caller gave it, so for a link it names the link and
        // not its target.
        Assert.Equal($"{path}: {refused}", e.Message);
    }

    /// <summary>
    /// The depth counts only the inner elements; the root comes on top. Nested(64) is thus 65
    /// elements deep and must still parse, while 65 is the first depth refused.
    /// </summary>
    private static string Nested(int depth) =>
        "<数据>" + string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth)) + "</数据>";

    // An XML text and the fault it must raise (null: it parses).
    public static TheoryData<string, string> Documents => new()
    {
        { Nested(BoundedXml.MaxDepth), null },
        { Nested(BoundedXml.MaxDepth + 1), "nested more than 64 levels deep" },
        { Nested(200_000), "nested more than 64 levels deep" },
        { "<!DOCTYPE 数据 [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><数据>&b;</数据>", "<!DOCTYPE> is not allowed" },
        { "<数据>" + new string(' ', BoundedXml.MaxBytes) + "</数据>", "larger than 4 MiB" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Xml_is_bounded_in_depth_and_size_and_takes_no_dtd(string text, string fault)
    {
        if (fault == null)
        {
            Assert.Equal("数据", BoundedXml.Parse(text).Root!.Name.LocalName);
            return;
        }
        var e = Assert.Throws<XmlException>(() => BoundedXml.Parse(text));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_long_chain_of_base_styles_is_a_fault_not_a_stack_overflow()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "UI"));
        // Highest first, so resolving the first style walks the whole chain down.
        var styles = string.Concat(Enumerable.Range(1, 100_000).Reverse().Select(i => $"<style name=\"s{i}\" base=\"s{i - 1}\"/>"));
        File.WriteAllText(Path.Combine(_dir, "UI", "样式.xml"), $"<styles><style name=\"s0\"/>{styles}</styles>");
        // Styles is read inside the lambda so that a fault raised on loading or on resolving is
        // caught alike. A real stack overflow could not be caught and would end the test process.
        var e = Assert.Throws<TemplateException>(() => new TemplateLibrary(_dir, "UI/样式").Styles);
        Assert.Contains("chain of more than 32 base styles", e.Reason);
    }
}
