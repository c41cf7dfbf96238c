using System.Diagnostics;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>Drives the real window with xdotool, as a player's keys and mouse would.</summary>
internal static class XdoTool
{
    /// <summary>The game's window, waited for.</summary>
    public static string GameWindow() => Xdotool("search", "--sync", "--name", "^Quillmoor$").Trim().Split('\n')[0];

    /// <summary>Runs xdotool with these arguments (each one argument, no shell) and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool did not answer");
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
        return text;
    }
}
