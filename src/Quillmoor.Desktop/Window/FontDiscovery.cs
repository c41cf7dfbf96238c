using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillmoor.Desktop.Window;

/// <summary>A font file and, for a collection, which member.</summary>
public readonly record struct FontFile(string Path, int Index)
{
    public override string ToString() => Index == 0 ? Path : $"{Path}#{Index}";
}

/// <summary>
/// Finds fonts through fontconfig (fc-match, fc-list). Each query runs the tool directly (no
/// shell) with a short time-out; a missing tool or a failed query just finds nothing.
/// </summary>
internal static class FontDiscovery
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>DejaVu Sans (or what fontconfig offers for it), when it is a loadable TTF/OTF file.</summary>
    public static string? FindLatinFont()
    {
        var file = Run("fc-match", "-f", "%{file}", "DejaVu Sans")?.Trim();
        return IsLoadableFile(file) ? file : null;
    }

    /// <summary>
    /// A font that has every one of <paramref name="codepoints"/>: Simplified Chinese fonts first,
    /// regular styles before bold or light ones, then by path so the choice is stable.
    /// </summary>
    public static FontFile? FindCjkFont(IEnumerable<int> codepoints)
    {
        var charset = new StringBuilder();
        foreach (var cp in codepoints.Order())
        {
            if (charset.Length > 0) charset.Append(' ');
            charset.Append(cp.ToString("x", CultureInfo.InvariantCulture));
        }
        if (charset.Length == 0) return null;

        var best = Pick(Run("fc-list", "-f", "%{file}#%{index}#%{style}\n", ":lang=zh-cn:charset=" + charset));
        return best ?? Pick(Run("fc-list", "-f", "%{file}#%{index}#%{style}\n", ":charset=" + charset));
    }

    /// <summary>Parses fc-list lines "file#index#style" and picks the best candidate.</summary>
    internal static FontFile? Pick(string? listing)
    {
        if (string.IsNullOrWhiteSpace(listing)) return null;
        FontFile? best = null;
        var bestScore = int.MaxValue;
        foreach (var raw in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split('#');
            if (parts.Length < 2) continue;
            var path = parts[0];
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0) continue;
            // Variable fonts list named instances in the high bits; the file's default instance will do.
            index &= 0xFFFF;
            if (!IsLoadableFile(path)) continue;
            var style = parts.Length > 2 ? parts[2] : "";
            var score = IsRegular(style) ? 0 : 1;
            var candidate = new FontFile(path, index);
            if (score < bestScore || score == bestScore && best is { } b && Compare(candidate, b) < 0)
            {
                best = candidate;
                bestScore = score;
            }
        }
        return best;
    }

    private static int Compare(FontFile a, FontFile b)
    {
        var c = string.CompareOrdinal(a.Path, b.Path);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    private static bool IsRegular(string style)
    {
        foreach (var s in style.Split(','))
        {
            var t = s.Trim();
            if (t.Equals("Regular", StringComparison.OrdinalIgnoreCase) || t.Equals("Book", StringComparison.OrdinalIgnoreCase)
                || t.Equals("Normal", StringComparison.OrdinalIgnoreCase) || t.Equals("Medium", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static bool IsLoadableFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc" or ".otc";
    }

    /// <summary>Runs a tool and returns its output, or null when it is missing, fails or hangs.</summary>
    internal static string? Run(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                StandardOutputEncoding = Encoding.UTF8,
                CreateNoWindow = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            if (!output.Wait(Timeout)) return null;
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (IOException) { return null; }
    }
}
