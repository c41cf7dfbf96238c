using System.Buffers;
using System.Globalization;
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

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // No practical nesting limit: a section this version does not know, or a bad value,
        // nested deeper than the usual 64 levels must cost only itself, not every saved value.
        // Parsing and everything done with the document below is iterative, so depth costs
        // memory in proportion to the file and never the stack.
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
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (json.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            error = "the file is empty";
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(json, ReaderOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {Describe(doc.RootElement)}, not an object";
                return null;
            }

            return ReadTables(doc.RootElement, problems);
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

    private static Dictionary<string, StoredValue> ReadTables(JsonElement root, List<string> problems)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var tableOf = new Dictionary<string, string>(StringComparer.Ordinal);

        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case FormatKey:
                    if (section.Value.ValueKind != JsonValueKind.Number
                        || !section.Value.TryGetInt32(out int format) || format != CurrentFormat)
                    {
                        problems.Add($"\"format\" is {Describe(section.Value)}, this version writes {CurrentFormat}; " +
                                     "reading the tables it knows");
                    }
                    break;
                case IntTable:
                case FloatTable:
                case StringTable:
                    if (section.Value.ValueKind != JsonValueKind.Object)
                    {
                        problems.Add($"the \"{section.Name}\" table is {Describe(section.Value)}, not an object; ignored it");
                        break;
                    }
                    ReadTable(section.Name, section.Value, values, tableOf, problems);
                    break;
                default:
                    problems.Add($"unknown section \"{section.Name}\" ignored");
                    break;
            }
        }

        return values;
    }

    private static void ReadTable(string table, JsonElement element, Dictionary<string, StoredValue> values,
        Dictionary<string, string> tableOf, List<string> problems)
    {
        foreach (var entry in element.EnumerateObject())
        {
            string key;
            try
            {
                key = entry.Name;
            }
            catch (InvalidOperationException)
            {
                problems.Add($"an entry in the \"{table}\" table has a key that is not valid text; dropped it");
                continue;
            }

            if (!TryRead(table, entry.Value, out var value, out string why))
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

    private static bool TryRead(string table, JsonElement e, out StoredValue value, out string why)
    {
        value = default;
        why = "";
        switch (table)
        {
            case IntTable:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i))
                {
                    value = StoredValue.Of(i);
                    return true;
                }
                why = e.ValueKind == JsonValueKind.Number
                    ? $"{Describe(e)}, not a 32-bit integer"
                    : $"{Describe(e)}, not an integer";
                return false;

            case FloatTable:
                if (e.ValueKind == JsonValueKind.Number)
                {
                    if (float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                        && float.IsFinite(f))
                    {
                        value = StoredValue.Of(f);
                        return true;
                    }
                    why = $"{Describe(e)}, outside the 32-bit float range";
                    return false;
                }
                if (e.ValueKind == JsonValueKind.String)
                {
                    switch (e.GetString())
                    {
                        case "NaN": value = StoredValue.Of(float.NaN); return true;
                        case "Infinity": value = StoredValue.Of(float.PositiveInfinity); return true;
                        case "-Infinity": value = StoredValue.Of(float.NegativeInfinity); return true;
                    }
                }
                why = $"{Describe(e)}, not a number";
                return false;

            default:
                if (e.ValueKind == JsonValueKind.String)
                {
                    try
                    {
                        value = StoredValue.Of(e.GetString()!);
                        return true;
                    }
                    catch (InvalidOperationException)
                    {
                        why = "text that cannot be decoded";
                        return false;
                    }
                }
                why = $"{Describe(e)}, not a string";
                return false;
        }
    }

    /// <summary>A short picture of a value for log lines.</summary>
    private static string Describe(JsonElement e)
    {
        // Containers are named, not copied: one may be most of the file.
        switch (e.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return "a list";
            case JsonValueKind.Null: return "null";
        }

        string raw;
        try
        {
            raw = e.GetRawText();
        }
        catch (InvalidOperationException)
        {
            raw = "?";
        }

        raw = raw.ReplaceLineEndings(" ");
        if (raw.Length > 40) raw = raw[..37] + "...";
        return raw;
    }
}
