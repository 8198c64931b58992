using System.Text;

namespace Flipside.Platform;

/// <summary>
/// A short, printable piece of outside text for an error message: at most a few dozen
/// characters, control and non-ASCII characters escaped, so a 100 MB line or binary bytes
/// never reach the console or the log whole.
/// </summary>
public static class Excerpt
{
    public const int DefaultLength = 40;

    public static string Of(string? text, int max = DefaultLength)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        int i = 0;
        for (; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (c >= 0x20 && c < 0x7F && c != '\\') sb.Append(c);
            else if (c == '\\') sb.Append(@"\\");
            else if (c == '\t') sb.Append(@"\t");
            else if (c == '\n') sb.Append(@"\n");
            else if (c == '\r') sb.Append(@"\r");
            else sb.Append(@"\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (i < text.Length) sb.Append('…');
        return sb.ToString();
    }
}
