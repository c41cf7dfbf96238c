using System.Numerics;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Input;

/// <summary>The desktop's controls: raylib key codes, the default bindings, and their file.</summary>
public static class DesktopControls
{
    /// <summary>The bindings file, next to the store in the data folder.</summary>
    public const string FileName = "controls.txt";

    public static Bindings Defaults()
    {
        var b = new Bindings();
        void Bind(GameAction a, KeyboardKey k, PadButton p) { b.SetKey(a, (int)k); b.SetPad(a, p); }
        Bind(GameAction.Up, KeyboardKey.Up, PadButton.DpadUp);
        Bind(GameAction.Down, KeyboardKey.Down, PadButton.DpadDown);
        Bind(GameAction.Left, KeyboardKey.Left, PadButton.DpadLeft);
        Bind(GameAction.Right, KeyboardKey.Right, PadButton.DpadRight);
        Bind(GameAction.Rocket, KeyboardKey.R, PadButton.West);
        Bind(GameAction.GunStyle, KeyboardKey.G, PadButton.North);
        Bind(GameAction.Pause, KeyboardKey.P, PadButton.Start);
        Bind(GameAction.Confirm, KeyboardKey.Enter, PadButton.South);
        Bind(GameAction.Back, KeyboardKey.Escape, PadButton.East);
        Bind(GameAction.Fullscreen, KeyboardKey.F11, PadButton.None);
        Bind(GameAction.Screenshot, KeyboardKey.F12, PadButton.Select);
        return b;
    }

    /// <summary>A key code as a player reads it ("R", "Escape", "F11").</summary>
    public static string KeyName(int key) => key switch
    {
        0 => "-",
        >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z => ((char)key).ToString(),
        >= (int)KeyboardKey.Zero and <= (int)KeyboardKey.Nine => ((char)key).ToString(),
        (int)KeyboardKey.Escape => "Esc",
        _ => Enum.IsDefined((KeyboardKey)key) ? ((KeyboardKey)key).ToString() : "#" + key,
    };

    /// <summary>
    /// The bindings kept in <paramref name="path"/>, or the defaults when there is no file yet or
    /// it cannot be read (said in the log; the file is left for the player to look at until the
    /// next change replaces it).
    /// </summary>
    public static Bindings Load(string path, ILog log)
    {
        var defaults = Defaults();
        if (!File.Exists(path)) return defaults;
        try
        {
            var text = File.ReadAllText(path);
            var b = Bindings.Parse(text, defaults);
            for (var a = 0; a < Bindings.ActionCount; a++)
            {
                var key = b.KeyOf((GameAction)a);
                if (key != 0 && !Enum.IsDefined((KeyboardKey)key)) throw new FormatException($"no key has the code {key}");
            }
            return b;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            log.Warn($"the controls in '{path}' could not be read ({e.Message}); using the default controls");
            return defaults;
        }
    }

    /// <summary>Writes the bindings whole or not at all (a crash mid-write leaves the old file).</summary>
    public static bool Save(string path, Bindings bindings, ILog log)
    {
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(temp, bindings.Write());
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the controls could not be saved to '{path}': {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    /// <summary>A layer over the kept bindings that saves every change back to the file.</summary>
    public static ActionLayer Open(string path, ILog log)
    {
        var layer = new ActionLayer(Defaults(), Load(path, log)) { KeyName = KeyName };
        layer.Changed += () => Save(path, layer.Current, log);
        return layer;
    }
}

/// <summary>The keyboard through raylib (only while the window is open).</summary>
public sealed class RaylibKeyboard : IKeyboardSource
{
    public bool IsDown(int key) => Raylib.IsKeyDown((KeyboardKey)key) || Raylib.IsKeyPressed((KeyboardKey)key);

    public int NextPressed()
    {
        var first = 0;
        // Drain the frame's queue so a key is seen once.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (first == 0) first = k;
        return first;
    }

    public string NameOf(int key) => DesktopControls.KeyName(key);
}

/// <summary>The first pad raylib can see, looked for again every frame (pads are plugged in and out).</summary>
public sealed class RaylibPad : IPadSource
{
    private const int Index = 0;

    public bool Available => Raylib.IsGamepadAvailable(Index);

    public bool IsDown(PadButton button) => ToRaylib(button) is { } b && Raylib.IsGamepadButtonDown(Index, b);

    public Vector2 LeftStick => new(Raylib.GetGamepadAxisMovement(Index, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Index, GamepadAxis.LeftY));

    public void Rumble(float strength, float seconds)
    {
        if (!Available) return;
        Raylib.SetGamepadVibration(Index, strength, strength, seconds);
    }

    public static GamepadButton? ToRaylib(PadButton b) => b switch
    {
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.West => GamepadButton.RightFaceLeft,
        PadButton.North => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Select => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.LeftStick => GamepadButton.LeftThumb,
        PadButton.RightStick => GamepadButton.RightThumb,
        _ => null,
    };
}
