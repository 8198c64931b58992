using System.Text;
using System.Text.Json;

namespace Flipside.Platform;

/// <summary>
/// Turns a damaged JSON file into plain JSON of every entry that still reads, so a loader reads
/// it field by field as usual: a byte-order mark, bytes that are not UTF-8 (read as U+FFFD),
/// comments, trailing commas, junk after the object, a cut-off tail and a value that is not
/// JSON (NaN, a stray word) each cost only the entry they touch, inside nested objects and
/// arrays too. Never throws.
/// </summary>
public static class JsonSalvage
{
    public const int MaxDepth = 32;

    public readonly record struct Result(byte[] json, bool clean, string? problem);

    /// <summary>The readable part of a file that should hold one JSON object; <see cref="Result.clean"/> when nothing was lost or changed.</summary>
    public static Result Object(ReadOnlySpan<byte> bytes)
    {
        if (IsStrictObject(bytes)) return new Result(bytes.ToArray(), true, null);
        var s = new Scanner(bytes);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false, SkipValidation = false }))
        {
            s.Skip();
            if (s.Peek() != '{')
            {
                s.Note(s.AtEnd ? "the file is empty" : "the file is not a JSON object");
                w.WriteStartObject();
                w.WriteEndObject();
            }
            else
            {
                s.ObjectBody(w, 0);
                s.Skip();
                if (!s.AtEnd) s.Note("there is something after the object");
            }
        }
        return new Result(ms.ToArray(), s.problem == null, s.problem);
    }

    /// <summary>Plain JSON, one object, valid UTF-8 throughout: read as it is.</summary>
    static bool IsStrictObject(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
                // strings are checked for UTF-8 only when they are read
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) reader.GetString();
                if (reader.TokenType == JsonTokenType.Number && !double.IsFinite(reader.GetDouble())) return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Walks the text by hand: one bad stretch only loses what it spans.</summary>
    sealed class Scanner
    {
        readonly string text;
        int at;
        public string? problem;

        public Scanner(ReadOnlySpan<byte> bytes)
        {
            problem = null;
            at = 0;
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
                problem = "it starts with a byte-order mark";
            }
            text = new UTF8Encoding(false, false).GetString(bytes);
            if (problem == null && text.Contains('\uFFFD') && !Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(bytes))
                problem = "it holds bytes that are not UTF-8 text";
        }

        public bool AtEnd => at >= text.Length;
        public char Peek() => at < text.Length ? text[at] : '\0';
        public void Note(string why) => problem ??= why;

        /// <summary>Past white space and comments.</summary>
        public void Skip()
        {
            while (at < text.Length)
            {
                char c = text[at];
                if (c is ' ' or '\t' or '\r' or '\n') { at++; continue; }
                if (c == '/' && at + 1 < text.Length && text[at + 1] == '/')
                {
                    Note("it has comments");
                    while (at < text.Length && text[at] != '\n') at++;
                    continue;
                }
                if (c == '/' && at + 1 < text.Length && text[at + 1] == '*')
                {
                    Note("it has comments");
                    int end = text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                    at = end < 0 ? text.Length : end + 2;
                    continue;
                }
                break;
            }
        }

        /// <summary>At '{': writes the entries that read.</summary>
        public void ObjectBody(Utf8JsonWriter w, int depth)
        {
            at++;
            w.WriteStartObject();
            while (true)
            {
                Skip();
                if (AtEnd) { Note("the file ends early"); break; }
                char c = Peek();
                if (c == '}') { at++; break; }
                if (c == ',') { at++; continue; }
                if (c != '"')
                {
                    Note("an entry's name is not in quotes");
                    SkipValue();
                    continue;
                }
                var name = String();
                Skip();
                if (name == null || Peek() != ':')
                {
                    if (AtEnd) { Note("the file ends early"); break; }
                    Note(name == null ? "an entry's name is cut off or not text" : $"the entry '{Excerpt.Of(name)}' has no value");
                    if (Peek() != ':') continue;
                }
                at++;
                Skip();
                if (AtEnd) { Note("the file ends early"); break; }
                int mark = at;
                using var value = new MemoryStream();
                bool ok;
                using (var vw = new Utf8JsonWriter(value))
                {
                    ok = Value(vw, depth + 1);
                }
                if (ok && name != null)
                {
                    w.WritePropertyName(name);
                    w.WriteRawValue(value.ToArray(), skipInputValidation: true);
                }
                else if (name != null) Note(at >= text.Length && mark < text.Length ? "the file ends early" : $"the entry '{Excerpt.Of(name)}' could not be read");
            }
            w.WriteEndObject();
        }

        /// <summary>One value: written whole (a damaged object or array keeps what reads in it); false when nothing of it reads.</summary>
        bool Value(Utf8JsonWriter w, int depth)
        {
            char c = Peek();
            if (depth > MaxDepth)
            {
                Note("it is nested too deeply");
                SkipValue();
                return false;
            }
            if (c == '{')
            {
                ObjectBody(w, depth);
                return true;
            }
            if (c == '[')
            {
                at++;
                w.WriteStartArray();
                while (true)
                {
                    Skip();
                    // a list cut off is not the list that was written: none of it is kept
                    if (AtEnd)
                    {
                        Note("the file ends early");
                        return false;
                    }
                    char d = Peek();
                    if (d == ']') { at++; break; }
                    if (d == ',') { at++; continue; }
                    if (d == '}') { Note("an array is not closed"); break; }
                    using var item = new MemoryStream();
                    bool ok;
                    using (var iw = new Utf8JsonWriter(item)) ok = Value(iw, depth + 1);
                    if (ok) w.WriteRawValue(item.ToArray(), skipInputValidation: true);
                    else Note("an item of a list could not be read");
                }
                w.WriteEndArray();
                return true;
            }
            if (c == '"')
            {
                var s = String();
                if (s == null) return false;
                w.WriteStringValue(s);
                return true;
            }
            // a number, true, false or null: up to the next delimiter
            int start = at;
            while (at < text.Length && text[at] is not (',' or '}' or ']' or ' ' or '\t' or '\r' or '\n' or '/' or '"' or '{' or '['))
                at++;
            if (at == start)
            {
                // a stray character; a closing bracket or comma is left for the caller
                if (Peek() is not ('}' or ']' or ',')) at++;
                return false;
            }
            // a number that runs into the end of the file may have lost its tail digits
            if (at >= text.Length)
            {
                Note("the file ends early");
                return false;
            }
            var word = text.AsSpan(start, at - start);
            if (word is "true") w.WriteBooleanValue(true);
            else if (word is "false") w.WriteBooleanValue(false);
            else if (word is "null") w.WriteNullValue();
            else
            {
                try
                {
                    var bytes = Encoding.UTF8.GetBytes(word.ToString());
                    var r = new Utf8JsonReader(bytes);
                    if (!r.Read() || r.TokenType != JsonTokenType.Number || !double.IsFinite(r.GetDouble()) || r.Read()) return false;
                    w.WriteRawValue(bytes, skipInputValidation: true);
                }
                catch (JsonException) { return false; }
            }
            return true;
        }

        /// <summary>At '"': the string with its escapes, or null when it is cut off or its escapes are broken.</summary>
        string? String()
        {
            int start = at;
            at++;
            while (at < text.Length)
            {
                char c = text[at];
                if (c == '\\') { at += 2; continue; }
                if (c == '"')
                {
                    at++;
                    try
                    {
                        return JsonSerializer.Deserialize<string>(text.AsSpan(start, at - start));
                    }
                    catch (JsonException) { return null; }
                }
                if (c < ' ')
                {
                    // a raw line break or NUL inside quotes: the string was cut off here
                    Note("a text value is cut off");
                    return null;
                }
                at++;
            }
            at = text.Length;
            return null;
        }

        /// <summary>Past a value this reader cannot use, to the next ',' or closing bracket at its level.</summary>
        void SkipValue()
        {
            int level = 0;
            while (at < text.Length)
            {
                char c = text[at];
                if (c == '"') { String(); continue; }
                if (c is '{' or '[') level++;
                else if (c is '}' or ']')
                {
                    if (level == 0) return;
                    level--;
                }
                else if (c == ',' && level == 0) return;
                at++;
            }
        }
    }
}
