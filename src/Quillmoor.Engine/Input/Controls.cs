using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quillmoor.Engine.Input;

/// <summary>What the player can ask for, whatever device it comes from.</summary>
public enum GameAction { Up, Down, Left, Right, Rocket, GunStyle, Pause, Confirm, Back, Fullscreen, Screenshot }

/// <summary>Pad buttons by position (South is the bottom face button: A on most pads).</summary>
public enum PadButton
{
    None, DpadUp, DpadDown, DpadLeft, DpadRight, South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Select, Start, LeftStick, RightStick,
}

/// <summary>The keyboard as the host sees it; keys are the host's own codes (0: no key).</summary>
public interface IKeyboardSource
{
    bool IsDown(int key);

    /// <summary>A key that went down since the last call, or 0 (what a rebinding waits for).</summary>
    int NextPressed();

    string NameOf(int key);
}

/// <summary>The first pad the host can see, if any; read again every frame, so pads may come and go.</summary>
public interface IPadSource
{
    bool Available { get; }

    bool IsDown(PadButton button);

    /// <summary>The left stick as the device reports it: each axis −1 … 1, y positive downwards.</summary>
    Vector2 LeftStick { get; }

    /// <summary>Rumbles the pad for a moment where the device can (else does nothing).</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>One key and one pad button per action. Keys are host codes; 0 and None leave a slot empty.</summary>
public sealed class Bindings
{
    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;
    private readonly int[] keys = new int[ActionCount];
    private readonly PadButton[] pads = new PadButton[ActionCount];

    public int KeyOf(GameAction a) => keys[(int)a];
    public PadButton PadOf(GameAction a) => pads[(int)a];
    public void SetKey(GameAction a, int key) => keys[(int)a] = Math.Max(0, key);
    public void SetPad(GameAction a, PadButton b) => pads[(int)a] = Enum.IsDefined(b) ? b : PadButton.None;

    public Bindings Copy()
    {
        var c = new Bindings();
        CopyTo(c);
        return c;
    }

    public void CopyTo(Bindings other)
    {
        Array.Copy(keys, other.keys, ActionCount);
        Array.Copy(pads, other.pads, ActionCount);
    }

    /// <summary>Another action bound to the same key, or null (an empty slot never conflicts).</summary>
    public GameAction? KeyConflict(GameAction a)
    {
        var k = keys[(int)a];
        if (k == 0) return null;
        for (var i = 0; i < ActionCount; i++)
            if (i != (int)a && keys[i] == k) return (GameAction)i;
        return null;
    }

    public GameAction? PadConflict(GameAction a)
    {
        var b = pads[(int)a];
        if (b == PadButton.None) return null;
        for (var i = 0; i < ActionCount; i++)
            if (i != (int)a && pads[i] == b) return (GameAction)i;
        return null;
    }

    /// <summary>One line per action: "Rocket key=82 pad=West".</summary>
    public string Write()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < ActionCount; i++)
            sb.Append((GameAction)i).Append(" key=").Append(keys[i].ToString(CultureInfo.InvariantCulture))
              .Append(" pad=").Append(pads[i]).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Reads what <see cref="Write"/> wrote over <paramref name="defaults"/>: an action the text
    /// leaves out keeps its default. Anything unreadable throws <see cref="FormatException"/>.
    /// </summary>
    public static Bindings Parse(string text, Bindings defaults)
    {
        var b = defaults.Copy();
        var seen = new bool[ActionCount];
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || !Enum.TryParse<GameAction>(parts[0], false, out var action) || !Enum.IsDefined(action)
                || !parts[1].StartsWith("key=", StringComparison.Ordinal) || !parts[2].StartsWith("pad=", StringComparison.Ordinal)
                || !int.TryParse(parts[1].AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var key)
                || !Enum.TryParse<PadButton>(parts[2][4..], false, out var pad) || !Enum.IsDefined(pad)
                || char.IsDigit(parts[2][4..].FirstOrDefault()))
                throw new FormatException($"unreadable line '{line}'");
            if (seen[(int)action]) throw new FormatException($"'{action}' is bound twice");
            seen[(int)action] = true;
            b.SetKey(action, key);
            b.SetPad(action, pad);
        }
        return b;
    }
}

/// <summary>
/// Turns keys and pad state into actions, and actions into the input the game reads: the
/// direction actions hold the arrow keys, Rocket R, GunStyle G, Pause P, Confirm Enter, Back
/// the back key; the left stick is the analogue steering. Fullscreen and Screenshot are the
/// host's own (<see cref="WasPressed"/>). One press of a new key or button can replace a binding.
/// </summary>
public sealed class ActionLayer
{
    /// <summary>Stick deflection below this counts as rest (worn sticks never centre exactly).</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Deflection past this counts as a direction for menus.</summary>
    public const float NavigationThreshold = 0.5f;

    private readonly bool[] down = new bool[Bindings.ActionCount];
    private readonly bool[] before = new bool[Bindings.ActionCount];
    private bool[] heldAtCapture = new bool[Bindings.ActionCount];
    // Held when a rebinding ended: acts again only once let go, so the press that made a
    // binding never also presses what it now stands for.
    private readonly bool[] suppressed = new bool[Bindings.ActionCount];
    private (GameAction Action, bool Pad)? capturing;

    public ActionLayer(Bindings defaults, Bindings? current = null)
    {
        Defaults = defaults.Copy();
        Current = (current ?? defaults).Copy();
    }

    public Bindings Defaults { get; }
    public Bindings Current { get; }

    /// <summary>Called after a binding changed (the host saves them).</summary>
    public event Action? Changed;

    /// <summary>The pad was the last device used (prompts show its buttons).</summary>
    public bool PadLastUsed { get; private set; }

    public bool PadConnected { get; private set; }

    /// <summary>The analogue steering after the dead zone: length 0 … 1, y up.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Names pad buttons and keys for prompts and the controls page.</summary>
    public Func<int, string> KeyName { get; set; } = k => k == 0 ? "-" : "#" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>The action and device a rebinding waits for, or null.</summary>
    public (GameAction Action, bool Pad)? Capturing => capturing;

    public bool IsDown(GameAction a) => down[(int)a];
    public bool WasPressed(GameAction a) => down[(int)a] && !before[(int)a];

    public static string PadName(PadButton b) => b switch
    {
        PadButton.None => "-",
        PadButton.South => "A", PadButton.East => "B", PadButton.West => "X", PadButton.North => "Y",
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down", PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB", PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3", PadButton.RightStick => "R3",
        _ => b.ToString(),
    };

    /// <summary>How an action's binding reads on a prompt, for the device in use.</summary>
    public string PromptFor(GameAction a) => PadLastUsed ? PadName(Current.PadOf(a)) : KeyName(Current.KeyOf(a));

    /// <summary>The next key (or pad button) pressed becomes the action's.</summary>
    public void BeginRebind(GameAction a, bool pad)
    {
        capturing = (a, pad);
        // What is held now (the confirm that started this) must be let go before it can be taken.
        heldAtCapture = (bool[])down.Clone();
    }

    public void CancelRebind() => capturing = null;

    public void ResetToDefaults()
    {
        capturing = null;
        Defaults.CopyTo(Current);
        Changed?.Invoke();
    }

    /// <summary>Applies the dead zone: rest inside it, then the rest of the travel rescaled to 0 … 1.</summary>
    public static Vector2 Shape(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        var m = raw.Length();
        if (m <= DeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (m - DeadZone) / (1f - DeadZone));
        return raw / m * scaled;
    }

    /// <summary>Reads both devices for this frame. <paramref name="pad"/> may be null (no pad support).</summary>
    public void Read(IKeyboardSource keys, IPadSource? pad)
    {
        Array.Copy(down, before, down.Length);
        PadConnected = pad is { Available: true };
        var stick = PadConnected ? Shape(pad!.LeftStick) : Vector2.Zero;
        var b = Current;
        var anyKey = false;
        var anyPad = stick != Vector2.Zero;
        for (var i = 0; i < down.Length; i++)
        {
            var k = b.KeyOf((GameAction)i);
            var kd = k != 0 && keys.IsDown(k);
            var p = b.PadOf((GameAction)i);
            var pd = PadConnected && p != PadButton.None && pad!.IsDown(p);
            anyKey |= kd;
            anyPad |= pd;
            down[i] = kd || pd;
        }
        for (var i = 0; i < down.Length; i++)
        {
            suppressed[i] &= down[i];
            if (suppressed[i]) down[i] = false;
        }
        // The stick steps through menus too; the ship reads it as analogue speed.
        down[(int)GameAction.Left] |= stick.X <= -NavigationThreshold;
        down[(int)GameAction.Right] |= stick.X >= NavigationThreshold;
        down[(int)GameAction.Up] |= stick.Y <= -NavigationThreshold;
        down[(int)GameAction.Down] |= stick.Y >= NavigationThreshold;
        Stick = new Vector2(stick.X, -stick.Y);

        var pressedKey = keys.NextPressed();
        if (pressedKey != 0) anyKey = true;
        if (anyPad) PadLastUsed = true;
        else if (anyKey) PadLastUsed = false;

        if (capturing is { } c) Capture(c, pressedKey, pad, keys);
    }

    private void Capture((GameAction Action, bool Pad) c, int pressedKey, IPadSource? pad, IKeyboardSource keys)
    {
        var taken = false;
        var cancelled = false;
        // The other device's back cancels: a pad player waiting for a key is never stuck.
        if (!c.Pad && WasPressed(GameAction.Back) && PadConnected && Current.PadOf(GameAction.Back) is var back
            && back != PadButton.None && pad!.IsDown(back) && !heldAtCapture[(int)GameAction.Back])
            cancelled = true;
        else if (c.Pad && pressedKey != 0 && pressedKey == Current.KeyOf(GameAction.Back))
            cancelled = true;
        else if (!c.Pad && pressedKey != 0)
        {
            Current.SetKey(c.Action, pressedKey);
            taken = true;
        }
        else if (c.Pad && PadConnected)
        {
            for (var b = PadButton.DpadUp; b <= PadButton.RightStick; b++)
            {
                if (!pad!.IsDown(b) || IsHeldSinceCapture(b)) continue;
                Current.SetPad(c.Action, b);
                taken = true;
                break;
            }
        }
        // Held buttons that are let go may be taken next time.
        for (var i = 0; i < down.Length; i++) heldAtCapture[i] &= down[i];
        // The press that made the binding acts on nothing else this frame.
        Array.Clear(down);
        Array.Copy(down, before, down.Length);
        if (!taken && !cancelled) return;
        capturing = null;
        for (var i = 0; i < suppressed.Length; i++)
        {
            var k = Current.KeyOf((GameAction)i);
            var p = Current.PadOf((GameAction)i);
            suppressed[i] = (k != 0 && keys.IsDown(k)) || (PadConnected && p != PadButton.None && pad!.IsDown(p));
        }
        if (taken) Changed?.Invoke();
    }

    private bool IsHeldSinceCapture(PadButton b)
    {
        for (var i = 0; i < heldAtCapture.Length; i++)
            if (heldAtCapture[i] && Current.PadOf((GameAction)i) == b) return true;
        return false;
    }

    /// <summary>
    /// Writes this frame's actions into <paramref name="input"/>: OR-ed into the key states in
    /// <paramref name="keyStates"/> (indexed by <see cref="Key"/>, the host's other keys already in
    /// it), which the caller then hands to <see cref="InputState.SetKey"/>.
    /// </summary>
    public void ApplyTo(InputState input, bool[] keyStates)
    {
        keyStates[(int)Key.Up] |= down[(int)GameAction.Up];
        keyStates[(int)Key.Down] |= down[(int)GameAction.Down];
        keyStates[(int)Key.Left] |= down[(int)GameAction.Left];
        keyStates[(int)Key.Right] |= down[(int)GameAction.Right];
        keyStates[(int)Key.R] |= down[(int)GameAction.Rocket];
        keyStates[(int)Key.G] |= down[(int)GameAction.GunStyle];
        keyStates[(int)Key.P] |= down[(int)GameAction.Pause];
        keyStates[(int)Key.Enter] |= down[(int)GameAction.Confirm];
        if (WasPressed(GameAction.Back)) input.PressBack();
        input.SetStick(Stick);
        input.SetPadInUse(PadLastUsed);
    }
}
