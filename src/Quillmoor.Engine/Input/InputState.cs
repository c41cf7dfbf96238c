using System.Numerics;

namespace Quillmoor.Engine.Input;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Keys the game reads besides the pointer. The back key is separate. Tab and Shift serve the
/// UI's focus navigation (new keys go at the end, so the old values stay put).
/// </summary>
public enum Key
{
    Left, Right, Up, Down, W, A, S, D, Space, Enter, Tab, Shift, PageUp, PageDown,
    // The in-level shortcuts: pause, rocket, gun style.
    P, R, G,
}

/// <summary>
/// Input as the game sees it in one step. The host writes the raw state at any time
/// (<see cref="SetPointer"/>, <see cref="SetKey"/>, <see cref="PressBack"/>); sampling at the start
/// of a step turns it into touches with phases and keys with "went down this step".
/// Positions are canvas pixels (origin top-left, y down).
/// </summary>
public sealed partial class InputState
{
    public const int KeyCount = (int)Key.G + 1;
    private readonly bool[] rawKeys = new bool[KeyCount];
    private readonly bool[] rawKeyWentDown = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private bool rawPresent;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] keysBefore = new bool[KeyCount];
    private bool rawDown;
    private Vector2 rawPosition;
    private bool rawPressedSinceSample;
    private bool rawReleasedSinceSample;
    private int rawBackPresses;
    private const int MaxTypedPerStep = 64;
    private readonly System.Text.StringBuilder rawTyped = new(MaxTypedPerStep);
    private int rawErases;
    private float rawWheel;
    private bool rawFocused = true;
    private bool rawFocusLostSinceSample;
    private bool down;
    private bool pendingPress;
    private bool pendingRelease;
    private bool downBefore;
    private Vector2 previousPosition;
    private Vector2 rawStick;
    private bool rawPadInUse;

    // ---- host side ----

    /// <summary>The primary pointer (the left mouse button on the desktop) is down at a position.</summary>
    public void SetPointer(bool isDown, Vector2 canvasPosition)
    {
        if (isDown && !rawDown) rawPressedSinceSample = true;
        if (!isDown && rawDown) rawReleasedSinceSample = true;
        rawDown = isDown;
        rawPosition = canvasPosition;
    }

    public void SetKey(Key key, bool isDown)
    {
        // A tap shorter than a step still counts as pressed in the next step.
        if (isDown && !rawKeys[(int)key]) rawKeyWentDown[(int)key] = true;
        rawKeys[(int)key] = isDown;
    }

    /// <summary>
    /// Whether a hovering pointer (a mouse over the window) is there. While it is, the position
    /// written with <see cref="SetPointer"/> with no button down is where it hovers; a finger
    /// that has been lifted is not, so touch hosts leave this false.
    /// </summary>
    public void SetPointerPresent(bool present) => rawPresent = present;

    /// <summary>The back key went down (Escape on the desktop).</summary>
    public void PressBack() => rawBackPresses++;

    /// <summary>
    /// Whether the window has the player's attention: focused and not minimised. A loss between
    /// two steps is never missed, even when the focus is back by the next step.
    /// </summary>
    public void SetWindowFocused(bool focused)
    {
        if (!focused && rawFocused) rawFocusLostSinceSample = true;
        rawFocused = focused;
    }

    /// <summary>A character was typed (text entry; control characters are not text and are dropped).</summary>
    public void TypeChar(char c)
    {
        // A stuck key between two steps must not grow this without end.
        if (!char.IsControl(c) && rawTyped.Length < MaxTypedPerStep) rawTyped.Append(c);
    }

    /// <summary>The erase key (Backspace) went down or repeated.</summary>
    public void PressErase() => rawErases++;

    /// <summary>The mouse wheel turned by some notches since the last call (positive: away from the user).</summary>
    public void AddWheel(float notches)
    {
        // A broken device reporting NaN or infinity must not poison a scroll position.
        if (float.IsFinite(notches)) rawWheel += notches;
    }

    /// <summary>The analogue steering (a pad's stick after its dead zone): length 0 … 1, y up.</summary>
    public void SetStick(Vector2 stick) => rawStick = float.IsFinite(stick.X) && float.IsFinite(stick.Y) && stick.Length() <= 1.0001f ? stick : Vector2.Zero;

    /// <summary>Whether a pad was the last device used (prompts show its buttons).</summary>
    public void SetPadInUse(bool inUse) => rawPadInUse = inUse;

    /// <summary>The host's rebindable controls, for its controls page (null: the host has none).</summary>
    public ActionLayer? Controls { get; set; }

    // ---- game side ----

    /// <summary>The analogue steering this step (zero at rest or without a pad).</summary>
    public Vector2 Stick { get; private set; }

    public bool PadInUse { get; private set; }

    /// <summary>Touches down this step: 1 while the pointer is held (or was pressed this step), else 0.</summary>
    public int TouchCount => down ? 1 : 0;

    public Vector2 PointerPosition { get; private set; }

    public TouchPhase PointerPhase { get; private set; } = TouchPhase.Ended;

    /// <summary>The pointer went down this step.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer was let go this step.</summary>
    public bool PointerReleased { get; private set; }

    public bool BackPressed { get; private set; }

    /// <summary>Wheel notches turned since the previous step (positive: away from the user, to see what is above).</summary>
    public float Wheel { get; private set; }

    /// <summary>The window has the player's attention (always, for a host without windows).</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>The window lost the player's attention since the previous step (focus lost or minimised).</summary>
    public bool FocusLost { get; private set; }
    /// <summary>The text typed since the previous step, in order ("" when none).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>How often the erase key went down since the previous step.</summary>
    public int Erases { get; private set; }

    /// <summary>A hovering pointer is over the canvas at <see cref="PointerPosition"/>.</summary>
    public bool PointerPresent { get; private set; }

    /// <summary>Taken by the UI for a panel's back handler: nobody else acts on it this step.</summary>
    internal void ConsumeBack() => BackPressed = false;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !down) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return new Touch(0, PointerPosition, PointerPhase);
    }

    public bool IsKeyDown(Key key) => keys[(int)key];

    /// <summary>The key went down since the previous step (a tap between two steps included).</summary>
    public bool WasKeyPressed(Key key) => keyPressed[(int)key];

    internal void Sample()
    {
        downBefore = down;
        PointerPressed = false;
        PointerReleased = false;
        // Edges between two steps are never lost: a click shorter than a step is a press in this
        // step and a release in the next; a release and new press between steps are a release
        // now and a press next step.
        if (!downBefore)
        {
            if (rawDown || rawPressedSinceSample || pendingPress)
            {
                down = true;
                PointerPressed = true;
                pendingRelease = !rawDown;
            }
            pendingPress = false;
        }
        else if (pendingRelease || !rawDown || rawReleasedSinceSample)
        {
            down = false;
            PointerReleased = true;
            pendingPress = rawDown && rawReleasedSinceSample && !pendingRelease;
            pendingRelease = false;
        }
        rawPressedSinceSample = false;
        rawReleasedSinceSample = false;

        PointerPosition = rawPosition;
        PointerPhase = PointerPressed ? TouchPhase.Began
            : down ? (PointerPosition == previousPosition ? TouchPhase.Stationary : TouchPhase.Moved)
            : TouchPhase.Ended;
        previousPosition = PointerPosition;

        Array.Copy(keys, keysBefore, KeyCount);
        for (var k = 0; k < KeyCount; k++)
        {
            // A tap that began and ended between two steps is down for this one step.
            keys[k] = rawKeys[k] || rawKeyWentDown[k];
            keyPressed[k] = keys[k] && (!keysBefore[k] || rawKeyWentDown[k]);
            rawKeyWentDown[k] = false;
        }
        PointerPresent = rawPresent;
        Stick = rawStick;
        PadInUse = rawPadInUse;
        BackPressed = rawBackPresses > 0;
        rawBackPresses = 0;
        // A string only in the steps that have text: a step without typing allocates nothing.
        Typed = rawTyped.Length == 0 ? "" : rawTyped.ToString();
        rawTyped.Clear();
        Erases = rawErases;
        rawErases = 0;
        Wheel = rawWheel;
        rawWheel = 0f;
        FocusLost = rawFocusLostSinceSample;
        WindowFocused = rawFocused && !rawFocusLostSinceSample;
        rawFocusLostSinceSample = false;
        Tap?.Sampled(this);
    }
}
