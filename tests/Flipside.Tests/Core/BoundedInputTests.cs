/*
 * Feeds oversized, binary and device input to InputScript.Load, and awkward text to Excerpt and
 * Options, and checks that the errors stay short and printable. Each script is written to a
 * temporary directory that belongs to the test instance and goes away in Dispose.
 */
using Flipside.Desktop;

namespace Flipside.Tests.Core;

/// <summary>Outside text (ride scripts, command-line values) is bounded before it is parsed or quoted.</summary>
public sealed class BoundedInputTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-input");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The method's name hides the File class inside this type, hence the full System.IO.File
    /// below. The stream is closed before the path is returned, so the loader sees the whole
    /// content.
    /// </summary>
    string File(string name, Action<FileStream> write)
    {
        var path = Path.Combine(dir.FullName, name);
        using var fs = System.IO.File.Create(path);
        write(fs);
        return path;
    }

    public static TheoryData<string, string> Hostile() => new()
    {
        { "one long line", "longer than 4096" },
        { "too large", "larger than 10 MB" },
        { "/dev/zero", "it is a device, not a file" },
        { "binary", "line 1" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileScriptIsRefusedWithAShortOneLineError(string kind, string expected)
    {
        string path = kind switch
        {
            "one long line" => File("long.txt", fs => { fs.Write("1 throttle down # "u8); fs.Write(new byte[8 << 20].Select(_ => (byte)'x').ToArray()); }),
            "too large" => File("large.txt", fs => { var line = "1 throttle down\n"u8.ToArray(); for (int i = 0; i < (11 << 20) / line.Length; i++) fs.Write(line); }),
            "binary" => File("bin.txt", fs => fs.Write([0x31, 0x20, 0x00, 0x1B, 0xFF, 0xFE, (byte)'\'', 0x0A])),
            _ => kind,
        };
        // Taken after the file is written, so the 64 MB allowance counts only what loading
        // allocates on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<FormatException>(() => InputScript.Load(path));
        Assert.Contains(expected, e.Message);
        Assert.True(e.Message.Length < 200, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.All(e.Message, c => Assert.True(c >= 0x20 && c != 0x7F || c == '…', $"raw character {(int)c} in the message"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 20, "read far past the limit");
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("a\tb\nc\\d", "a\\tb\\nc\\\\d")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("caf\u00e9", "caf\\u00e9")]
    public void ExcerptsAreEscapedAndShort(string text, string expected)
    {
        Assert.Equal(expected, Excerpt.Of(text));
        var longOne = Excerpt.Of(new string('x', 1_000_000));
        // The one extra character is the ellipsis that marks the cut.
        Assert.Equal(Excerpt.DefaultLength + 1, longOne.Length);
        Assert.EndsWith("…", longOne);
    }

    [Fact]
    public void CommandLineValuesAreQuotedShortAndEscaped()
    {
        Options.Parse(["--" + new string('z', 100_000) + "\u001b"], out var e);
        Assert.NotNull(e);
        Assert.True(e!.Length < 100, e);
        Options.Parse(["--data-dir", ""], out e);
        Assert.Contains("--data-dir needs", e);
    }
}
