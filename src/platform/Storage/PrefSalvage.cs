using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Flipside.Platform;

/// <summary>
/// Reads a store file as leniently as it can: a byte-order mark, comments, trailing commas,
/// a whole number written as a float or as a string, junk after the object and a cut-off tail
/// are all read past, and every entry that can be read is kept. Never throws.
/// </summary>
public static partial class PrefSalvage
{
    public readonly record struct Result(Dictionary<string, int> values, bool clean, string? problem);

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        string? problem = null;
        void Note(string why) => problem ??= why;

        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
            Note("it starts with a byte-order mark");
        }
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };
        var reader = new Utf8JsonReader(bytes, isFinalBlock: true, new JsonReaderState(options));
        int resumeAt = -1;
        try
        {
            if (!reader.Read()) return new Result(values, false, "the file is empty");
            if (reader.TokenType != JsonTokenType.StartObject) return new Result(values, false, "the file is not a JSON object");
            while (true)
            {
                if (!reader.Read()) { Note("the file ends early"); break; }
                if (reader.TokenType == JsonTokenType.EndObject) break;
                // a property name, then its value
                string? name = TryString(ref reader);
                if (!reader.Read()) { Note("the file ends early"); break; }
                if (name == null)
                {
                    Note("a key is not valid text");
                    reader.Skip();
                    continue;
                }
                // a number that runs into the end of the file may have lost its tail digits
                if (reader.TokenType == JsonTokenType.Number && reader.BytesConsumed >= bytes.Length)
                {
                    Note("the file ends early");
                    break;
                }
                if (TryValue(ref reader, out var v)) values[name] = v;
                else
                {
                    Note($"the entry '{Excerpt.Of(name)}' is not a whole number");
                    reader.Skip();
                }
            }
            // whatever follows the object (NUL bytes, a second copy) is not ours
            var rest = bytes[(int)reader.BytesConsumed..];
            if (rest.IndexOfAnyExcept(" \n\r\t"u8) >= 0)
                Note("there is something after the object");
        }
        catch (JsonException e)
        {
            Note($"it is not valid JSON ({e.Message})");
            resumeAt = (int)reader.BytesConsumed;
        }
        catch (InvalidOperationException e)
        {
            Note($"it is not valid JSON ({e.Message})");
            resumeAt = (int)reader.BytesConsumed;
        }
        // Past a break the reader cannot go on; pick up the plain "key": number pairs after it.
        if (resumeAt >= 0 && resumeAt < bytes.Length) ScanPairs(bytes[resumeAt..], values);

        if (problem == null && !IsStrict(bytes)) problem = "it has comments, trailing commas or numbers written in another form";
        return new Result(values, problem == null, problem);
    }

    /// <summary>Plain JSON, one object of 32-bit integers: the form the store writes.</summary>
    static bool IsStrict(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out _)) return false;
            }
            if (reader.TokenType != JsonTokenType.EndObject) return false;
            return !reader.Read();
        }
        catch (JsonException) { return false; }
    }

    static string? TryString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A 32-bit whole number, written as a number (2450 or 2450.0) or as a string ("2450").</summary>
    static bool TryValue(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out value)) return true;
                return reader.TryGetDouble(out var d) && Whole(d, out value);
            case JsonTokenType.String:
                var s = TryString(ref reader);
                return s != null && TryParse(s, out value);
            default:
                return false;
        }
    }

    static bool TryParse(string s, out int value)
    {
        value = 0;
        s = s.Trim();
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && Whole(d, out value);
    }

    static bool Whole(double d, out int value)
    {
        value = 0;
        if (!double.IsFinite(d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    static void ScanPairs(ReadOnlySpan<byte> tail, Dictionary<string, int> values)
    {
        var text = Encoding.UTF8.GetString(tail);
        try
        {
            foreach (Match m in Pair().Matches(text))
            {
                string key;
                try { key = JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"")!; }
                catch (JsonException) { continue; }
                if (key.Contains('\uFFFD')) continue; // the bytes were not valid text
                var raw = m.Groups[2].Value.Trim('"');
                if (TryParse(raw, out var v)) values[key] = v;
            }
        }
        catch (RegexMatchTimeoutException) { }
    }

    [GeneratedRegex("\"((?:[^\"\\\\\\x00-\\x1f]|\\\\.){1,256})\"\\s*:\\s*(-?[0-9]+(?:\\.[0-9]+)?(?:[eE][+-]?[0-9]+)?|\"-?[0-9]+(?:\\.0+)?\")", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 2000)]
    private static partial Regex Pair();
}
