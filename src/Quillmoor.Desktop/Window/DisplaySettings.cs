using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// How the window is shown: fullscreen or windowed, where and how large the window is, and
/// whether frames wait for the screen's refresh. Kept in a small text file of the data folder,
/// beside the store, one "name=value" line each, so a player can mend it by hand.
/// </summary>
public sealed record DisplaySettings
{
    public const string FileName = "display.txt";
    public const int LargestSide = 16384;

    public bool Fullscreen { get; init; }
    public bool Vsync { get; init; } = true;
    public int Width { get; init; } = Camera.CanvasWidth;
    public int Height { get; init; } = Camera.CanvasHeight;
    /// <summary>The window's top-left corner on the desktop; null: where the system puts it.</summary>
    public (int X, int Y)? Position { get; init; }

    public static readonly DisplaySettings Default = new();

    /// <summary>Smallest window the canvas is still usable in (what the window allows when resized).</summary>
    public static int MinWidth => Camera.CanvasWidth / 2;
    public static int MinHeight => Camera.CanvasHeight / 2;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    public string ToText()
    {
        var lines = new List<string>
        {
            "mode=" + (Fullscreen ? "fullscreen" : "windowed"),
            "vsync=" + (Vsync ? "on" : "off"),
            string.Create(CultureInfo.InvariantCulture, $"size={Width}x{Height}"),
        };
        if (Position is var (x, y)) lines.Add(string.Create(CultureInfo.InvariantCulture, $"position={x},{y}"));
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>The settings <paramref name="text"/> holds, or null with the reason when any line is not understood.</summary>
    public static DisplaySettings? Parse(string text, out string? fault)
    {
        var settings = Default;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=');
            var name = eq < 0 ? line : line[..eq].Trim();
            var value = eq < 0 ? "" : line[(eq + 1)..].Trim();
            DisplaySettings? next = name switch
            {
                "mode" => value switch { "fullscreen" => settings with { Fullscreen = true }, "windowed" => settings with { Fullscreen = false }, _ => null },
                "vsync" => value switch { "on" => settings with { Vsync = true }, "off" => settings with { Vsync = false }, _ => null },
                "size" => TwoNumbers(value, 'x') is var (w, h) && w >= MinWidth && h >= MinHeight && w <= LargestSide && h <= LargestSide
                    ? settings with { Width = w, Height = h } : null,
                "position" => TwoNumbers(value, ',') is var (px, py) && Math.Abs(px) <= LargestSide * 4 && Math.Abs(py) <= LargestSide * 4
                    ? settings with { Position = (px, py) } : null,
                _ => null,
            };
            if (next == null)
            {
                fault = $"line {lineNumber} not understood: '{(line.Length > 60 ? line[..60] + "…" : line)}'";
                return null;
            }
            settings = next;
        }
        fault = null;
        return settings;
    }

    private static (int, int)? TwoNumbers(string value, char between)
    {
        var at = value.IndexOf(between);
        if (at < 0) return null;
        return int.TryParse(value.AsSpan(0, at).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(value.AsSpan(at + 1).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var b)
            ? (a, b) : null;
    }

    /// <summary>The settings in <paramref name="path"/>; the defaults when there is none yet, or, with a log line, when it cannot be read or understood.</summary>
    public static DisplaySettings Load(string path, ILog log)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return Default;
            var info = new FileInfo(path);
            // Written by us it is a few lines; anything large is not ours.
            if (info.Length > 4096)
            {
                log.Warn($"display settings in '{path}' are not used (the file is {info.Length} bytes); starting with the defaults");
                return Default;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"display settings in '{path}' could not be read ({e.Message}); starting with the defaults");
            return Default;
        }
        var settings = Parse(text, out var fault);
        if (settings != null) return settings;
        log.Warn($"display settings in '{path}' are not used ({fault}); starting with the defaults");
        return Default;
    }

    /// <summary>Writes the settings to <paramref name="path"/> whole or not at all; false (and a log line) when it could not.</summary>
    public bool Save(string path, ILog log)
    {
        var temporary = path + ".new";
        try
        {
            File.WriteAllText(temporary, ToText());
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"display settings could not be written to '{path}': {e.Message}");
            try { File.Delete(temporary); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
