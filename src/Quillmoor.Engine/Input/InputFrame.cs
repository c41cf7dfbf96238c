using System.Numerics;

namespace Quillmoor.Engine.Input;

/// <summary>
/// Sees each step's input right after it was sampled: a recorder reads it there, a replay puts
/// its own in its place (<see cref="InputState.Replace"/>), before anything in the step acts on it.
/// </summary>
public interface IInputTap
{
    void Sampled(InputState input);
}

/// <summary>Everything the game can read from <see cref="InputState"/> in one step.</summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public bool Down;
    public bool Pressed;
    public bool Released;
    public TouchPhase Phase;
    public Vector2 Position;
    public bool Present;
    /// <summary>Keys held, one bit per <see cref="Key"/> value.</summary>
    public ulong Keys;
    /// <summary>Keys that went down this step, one bit per <see cref="Key"/> value.</summary>
    public ulong KeysPressed;
    public bool Back;
    public float Wheel;
    public bool Focused;
    public bool FocusLost;
    public int Erases;
    public string Typed;
    /// <summary>The pad's stick (it moves the ship at the speed it is pushed).</summary>
    public Vector2 Stick;
    public bool PadInUse;

    public readonly bool Equals(InputFrame o) =>
        Down == o.Down && Pressed == o.Pressed && Released == o.Released && Phase == o.Phase
        && Position.Equals(o.Position) && Present == o.Present && Keys == o.Keys && KeysPressed == o.KeysPressed
        && Back == o.Back && Wheel.Equals(o.Wheel) && Focused == o.Focused && FocusLost == o.FocusLost
        && Erases == o.Erases && string.Equals(Typed ?? "", o.Typed ?? "", StringComparison.Ordinal)
        && Stick.Equals(o.Stick) && PadInUse == o.PadInUse;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Keys, KeysPressed, Position, Down, Phase);
}

public sealed partial class InputState
{
    /// <summary>Watches or replaces each sample (null: the host's input goes to the game as it is).</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>This step's sampled input. Allocates nothing.</summary>
    public void Capture(out InputFrame frame)
    {
        frame = new InputFrame
        {
            Down = down, Pressed = PointerPressed, Released = PointerReleased, Phase = PointerPhase,
            Position = PointerPosition, Present = PointerPresent, Back = BackPressed, Wheel = Wheel,
            Focused = WindowFocused, FocusLost = FocusLost, Erases = Erases, Typed = Typed,
            Stick = Stick, PadInUse = PadInUse,
        };
        for (var k = 0; k < KeyCount; k++)
        {
            if (keys[k]) frame.Keys |= 1UL << k;
            if (keyPressed[k]) frame.KeysPressed |= 1UL << k;
        }
    }

    /// <summary>
    /// Puts <paramref name="frame"/> in place of this step's sampled input (a replay). The next
    /// sample carries on from it as if the host had given it.
    /// </summary>
    public void Replace(in InputFrame frame)
    {
        down = frame.Down;
        PointerPressed = frame.Pressed;
        PointerReleased = frame.Released;
        PointerPhase = frame.Phase;
        PointerPosition = frame.Position;
        previousPosition = frame.Position;
        PointerPresent = frame.Present;
        BackPressed = frame.Back;
        Wheel = frame.Wheel;
        WindowFocused = frame.Focused;
        FocusLost = frame.FocusLost;
        Erases = frame.Erases;
        Typed = frame.Typed ?? "";
        Stick = frame.Stick;
        PadInUse = frame.PadInUse;
        for (var k = 0; k < KeyCount; k++)
        {
            keys[k] = (frame.Keys & (1UL << k)) != 0;
            keyPressed[k] = (frame.KeysPressed & (1UL << k)) != 0;
        }
        // What the host pressed meanwhile belongs to no step of the replay.
        pendingPress = pendingRelease = false;
    }
}
