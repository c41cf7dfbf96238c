using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Storage;

/// <summary>
/// The layout of store.json: indented UTF-8 JSON, one table per value kind.
/// <code>
/// {
///   "format": 1,
///   "int": { "GOLD": 1200 },
///   "float": { "SaveTimeSpawn": 1.5 },
///   "string": { "scenesname": "Main" }
/// }
/// </code>
/// Floats are written in their shortest round-trip form, so every 32-bit value reads back
/// bit for bit; the non-finite ones, which JSON numbers cannot hold, as the strings "NaN",
/// "Infinity" and "-Infinity". Reading is forgiving: comments and trailing commas are
/// accepted, and a bad entry costs only that entry, however deeply it nests.
/// </summary>
internal static class StoreFileFormat
{
    public const int CurrentFormat = 1;

    private const string FormatKey = "format";
    private const string IntTable = "int";
    private const string FloatTable = "float";
    private const string StringTable = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep non-ASCII text (Chinese labels, names) readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // No practical nesting limit: a section this version does not know, or a bad value,
        // nested deeper than the usual 64 levels must cost only itself, not every saved value.
        // The file is read in one pass with the reader (a parsed document takes time growing
        // with the square of the depth), skipping what is not used, and nothing recurses.
        MaxDepth = int.MaxValue,
    };

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        var buffer = new ArrayBufferWriter<byte>(256 + sorted.Length * 32);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber(FormatKey, CurrentFormat);

            w.WriteStartObject(IntTable);
            foreach (var (key, v) in sorted)
                if (v.Kind == StoredKind.Int) w.WriteNumber(key, v.Int);
            w.WriteEndObject();

            w.WriteStartObject(FloatTable);
            foreach (var (key, v) in sorted)
            {
                if (v.Kind != StoredKind.Float) continue;
                w.WritePropertyName(key);
                if (float.IsFinite(v.Float))
                    w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                else
                    w.WriteStringValue(v.Float.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();

            w.WriteStartObject(StringTable);
            foreach (var (key, v) in sorted)
                if (v.Kind == StoredKind.String) w.WriteString(key, v.String);
            w.WriteEndObject();

            w.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Parses a whole file. Returns null, with the reason in <paramref name="error"/>, when
    /// the file as a whole is unusable (empty, cut short, not JSON, not an object). Otherwise
    /// returns the values; entries that were dropped or overridden are described in
    /// <paramref name="problems"/>.
    /// </summary>
    public static Dictionary<string, StoredValue>? Parse(byte[] bytes, List<string> problems, out string error)
    {
        error = "";
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (json.Trim(" \t\r\n"u8).IsEmpty)
        {
            error = "the file is empty";
            return null;
        }

        // Problems count only for a file that turns out usable as a whole.
        var found = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(json, ReaderOptions);
            if (!reader.Read()) throw new JsonException("the file holds only comments");
            Dictionary<string, StoredValue>? values = null;
            string topLevel = "";
            if (reader.TokenType == JsonTokenType.StartObject) values = ReadTables(ref reader, found);
            else topLevel = Describe(ref reader);

            // Anything after the top-level value makes the file invalid; this throws.
            reader.Read();
            if (values == null)
            {
                error = $"the top level is {topLevel}, not an object";
                return null;
            }

            problems.AddRange(found);
            return values;
        }
        catch (JsonException ex)
        {
            error = $"it is not valid JSON ({ex.Message})";
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            error = $"it could not be decoded ({ex.Message})";
            return null;
        }
    }

    // The reader is on the top-level object's start; leaves it on its end.
    private static Dictionary<string, StoredValue> ReadTables(ref Utf8JsonReader reader, List<string> problems)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var tableOf = new Dictionary<string, string>(StringComparer.Ordinal);

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case FormatKey:
                    if (reader.TokenType != JsonTokenType.Number
                        || !reader.TryGetInt32(out int format) || format != CurrentFormat)
                    {
                        problems.Add($"\"format\" is {Describe(ref reader)}, this version writes {CurrentFormat}; " +
                                     "reading the tables it knows");
                    }
                    break;
                case IntTable:
                case FloatTable:
                case StringTable:
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        problems.Add($"the \"{name}\" table is {Describe(ref reader)}, not an object; ignored it");
                        break;
                    }
                    ReadTable(name, ref reader, values, tableOf, problems);
                    break;
                default:
                    reader.Skip();
                    problems.Add($"unknown section \"{name}\" ignored");
                    break;
            }
        }

        return values;
    }

    // The reader is on the table's start; leaves it on its end.
    private static void ReadTable(string table, ref Utf8JsonReader reader, Dictionary<string, StoredValue> values,
        Dictionary<string, string> tableOf, List<string> problems)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key;
            try
            {
                key = reader.GetString()!;
            }
            catch (InvalidOperationException)
            {
                key = null;
            }

            reader.Read();
            if (key == null)
            {
                reader.Skip();
                problems.Add($"an entry in the \"{table}\" table has a key that is not valid text; dropped it");
                continue;
            }

            if (!TryRead(table, ref reader, out var value, out string why))
            {
                problems.Add($"\"{key}\" in the \"{table}\" table is {why}; dropped it");
                continue;
            }

            if (tableOf.TryGetValue(key, out string? earlier))
            {
                problems.Add(earlier == table
                    ? $"\"{key}\" appears twice in the \"{table}\" table; kept the later value"
                    : $"\"{key}\" appears in both the \"{earlier}\" and the \"{table}\" tables; kept the \"{table}\" value, read last");
            }

            values[key] = value;
            tableOf[key] = table;
        }
    }

    // The reader is on the value's first token; leaves it on its last.
    private static bool TryRead(string table, ref Utf8JsonReader reader, out StoredValue value, out string why)
    {
        value = default;
        why = "";
        switch (table)
        {
            case IntTable:
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i))
                {
                    value = StoredValue.Of(i);
                    return true;
                }
                why = reader.TokenType == JsonTokenType.Number
                    ? $"{Describe(ref reader)}, not a 32-bit integer"
                    : $"{Describe(ref reader)}, not an integer";
                return false;

            case FloatTable:
                if (reader.TokenType == JsonTokenType.Number)
                {
                    if (float.TryParse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                        && float.IsFinite(f))
                    {
                        value = StoredValue.Of(f);
                        return true;
                    }
                    why = $"{Describe(ref reader)}, outside the 32-bit float range";
                    return false;
                }
                if (reader.TokenType == JsonTokenType.String)
                {
                    if (NamedFloat(ref reader) is float named)
                    {
                        value = StoredValue.Of(named);
                        return true;
                    }
                }
                why = $"{Describe(ref reader)}, not a number";
                return false;

            default:
                if (reader.TokenType == JsonTokenType.String)
                {
                    try
                    {
                        value = StoredValue.Of(reader.GetString()!);
                        return true;
                    }
                    catch (InvalidOperationException)
                    {
                        why = "text that cannot be decoded";
                        return false;
                    }
                }
                why = $"{Describe(ref reader)}, not a string";
                return false;
        }
    }

    // The non-finite values, written by name; null for any other text, also one that cannot
    // be decoded.
    private static float? NamedFloat(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.ValueTextEquals("NaN"u8) ? float.NaN
                : reader.ValueTextEquals("Infinity"u8) ? float.PositiveInfinity
                : reader.ValueTextEquals("-Infinity"u8) ? float.NegativeInfinity
                : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// A short picture of the value the reader is on, for log lines; moves past a container
    /// without copying it, since one may be most of the file.
    /// </summary>
    private static string Describe(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                reader.Skip();
                return "an object";
            case JsonTokenType.StartArray:
                reader.Skip();
                return "a list";
            case JsonTokenType.Null:
                return "null";
        }

        // As written in the file: strings with their quotes and escapes.
        string raw = Encoding.UTF8.GetString(reader.ValueSpan);
        if (reader.TokenType == JsonTokenType.String) raw = "\"" + raw + "\"";
        raw = raw.ReplaceLineEndings(" ");
        if (raw.Length > 40) raw = raw[..37] + "...";
        return raw;
    }
}
