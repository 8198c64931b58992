namespace Flipside.Platform;

/// <summary>
/// The lines of the game's plain-text files (levels, ride scripts, the medal table): "#"
/// starts a comment, words are split on whitespace, and lines left empty are skipped.
/// Each line keeps its number from 1 and its text as written, for error messages.
/// </summary>
public static class WordLines
{
    public readonly record struct Line(int number, string[] words, string text);

    public static IEnumerable<Line> Of(string text)
    {
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) yield return new Line(n + 1, words, lines[n]);
        }
    }
}
