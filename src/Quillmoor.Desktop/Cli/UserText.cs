using System.Text;

namespace Quillmoor.Desktop.Cli;

/// <summary>A bad command line: the message is the one line the user sees.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Values the user typed, made safe to put in a message.</summary>
public static class UserText
{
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
