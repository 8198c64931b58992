using System.Text;

namespace Flipside.Platform;

/// <summary>
/// Reads a text file the player hands the game (a ride script) with limits, before anything
/// parses it: a file over <see cref="MaxBytes"/> or a line over <see cref="MaxLineBytes"/> is
/// refused with a one-line <see cref="FormatException"/>, so one 100 MB line cannot run the
/// game out of memory; a FIFO, device or socket is refused unopened. Invalid UTF-8 reads as U+FFFD.
/// </summary>
public static class BoundedText
{
    public const int MaxBytes = 10 << 20;
    public const int MaxLineBytes = 4096;

    public static string ReadFile(string path, int maxBytes = MaxBytes, int maxLineBytes = MaxLineBytes)
    {
        // a pipe would block the game for good and a device never ends: only regular files are opened
        if (DataFile.WhyNotAFile(path) is { } why) throw new FormatException(why);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        using var ms = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int line = 1, lineLength = 0, n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] == (byte)'\n') { line++; lineLength = 0; }
                else if (++lineLength > maxLineBytes)
                    throw new FormatException($"line {line} is longer than {maxLineBytes} characters; is this a ride script?");
            }
            if (ms.Length + n > maxBytes)
                throw new FormatException($"the file is larger than {maxBytes / (1 << 20)} MB; is this a ride script?");
            ms.Write(buffer, 0, n);
        }
        return new UTF8Encoding(false, false).GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
