using System.Globalization;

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
                throw new UsageException($"unknown command '{args[0]}' (commands: {string.Join(", ", commands)}; see quillmoor --help)");
            command = args[0];
            i = 1;
        }
        var result = new Arguments(command);
        for (; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "-h") { result.options["help"] = null; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                throw new UsageException($"unexpected argument '{a}'");
            var name = a[2..];
            string? value = null;
            var eq = name.IndexOf('=');
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            else if (!switches.Contains(name) && name != "help")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option --{name} needs a value");
                value = args[++i];
            }
            if (result.options.ContainsKey(name)) throw new UsageException($"option --{name} given twice");
            result.options[name] = value;
        }
        return result;
    }

    public string? String(string name)
    {
        read.Add(name);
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
            throw new UsageException($"option --{name} must be a whole number from {min} to {max}, not '{s}'");
        return v;
    }

    /// <summary>Fails on any option the command did not ask about.</summary>
    public void RejectUnknown()
    {
        foreach (var name in options.Keys)
            if (!read.Contains(name) && name != "help")
                throw new UsageException($"unknown option --{name}" + (Command.Length > 0 ? $" for '{Command}'" : "") + $" (see quillmoor {Command} --help)".Replace("  ", " "));
    }
}
