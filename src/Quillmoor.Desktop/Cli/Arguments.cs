using System.Globalization;
using System.Text;

namespace Quillmoor.Desktop.Cli;

/// <summary>A bad command line: the message is the one line the user sees.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// "--name value" options and "--flag" switches after an optional subcommand. Every option a
/// command does not know is an error, so a typo never passes silently.
/// </summary>
public sealed class Arguments
{
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);
    // Options given last or before another option, with no value after them: an error once the
    // command asks for them, an unknown option if it never does.
    private readonly HashSet<string> missingValue = new(StringComparer.Ordinal);

    private Arguments(string command) => Command = command;

    public string Command { get; }

    public bool WantsHelp => options.ContainsKey("help") || options.ContainsKey("h");

    /// <summary>Splits the arguments; <paramref name="switches"/> are the options that take no value.</summary>
    public static Arguments Parse(string[] args, IReadOnlySet<string> commands, IReadOnlySet<string> switches)
    {
        var i = 0;
        var command = "";
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            if (!commands.Contains(args[0]))
                throw new UsageException($"unknown command '{Echo(args[0])}' (commands: {string.Join(", ", commands)}; see quillmoor --help)");
            command = args[0];
            i = 1;
        }
        var result = new Arguments(command);
        for (; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "-h") { result.options["help"] = null; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                throw new UsageException($"unexpected argument '{Echo(a)}'");
            var name = a[2..];
            string? value = null;
            var eq = name.IndexOf('=');
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            else if (!switches.Contains(name) && name != "help")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    result.missingValue.Add(name);
                else value = args[++i];
            }
            if (result.options.ContainsKey(name)) throw new UsageException($"option --{Echo(name)} given twice");
            result.options[name] = value;
        }
        return result;
    }

    public string? String(string name)
    {
        read.Add(name);
        if (missingValue.Contains(name)) throw new UsageException($"option --{name} needs a value");
        return options.TryGetValue(name, out var v) ? v : null;
    }

    public string RequiredString(string name) =>
        String(name) ?? throw new UsageException($"option --{name} is required");

    public bool Flag(string name)
    {
        read.Add(name);
        return options.ContainsKey(name);
    }

    public int? Int(string name, int min, int max)
    {
        var s = String(name);
        if (s == null) return null;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new UsageException($"option --{name} must be a whole number from {min} to {max}, not '{Echo(s)}'");
        return v;
    }

    /// <summary>Fails on any option the command did not ask about.</summary>
    public void RejectUnknown()
    {
        foreach (var name in options.Keys)
            if (!read.Contains(name) && name != "help")
                throw new UsageException($"unknown option --{Echo(name)}" + (Command.Length > 0 ? $" for '{Command}'" : "") + $" (see quillmoor {Command} --help)".Replace("  ", " "));
    }

    /// <summary>Longest echo of a value the user typed, in characters.</summary>
    public const int EchoLength = 100;

    /// <summary>
    /// A value the user gave, made safe to print in a message: control characters and the marks
    /// that reorder text on a terminal are shown as \uXXXX, and it is cut to
    /// <see cref="EchoLength"/> characters (ending in "…" when cut).
    /// </summary>
    public static string Echo(string value)
    {
        var b = new StringBuilder(Math.Min(value.Length, EchoLength) + 8);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            var piece = !pair && NeedsEscape(c) ? $"\\u{(int)c:X4}" : null;
            var length = piece?.Length ?? (pair ? 2 : 1);
            // Room is kept for the ellipsis unless this piece ends the value.
            var limit = i + (pair ? 2 : 1) >= value.Length ? EchoLength : EchoLength - 1;
            if (b.Length + length > limit)
            {
                b.Append('…');
                break;
            }
            if (piece != null) b.Append(piece);
            else
            {
                b.Append(c);
                if (pair) b.Append(value[++i]);
            }
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C'
        // A lone half of a surrogate pair is not text.
        || char.IsSurrogate(c);
}
