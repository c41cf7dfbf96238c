/*
 * Drives an ActionLayer from a fake keyboard and a fake pad, and checks what the game and the host
 * get out of it. A test sets up device state, then Frame reads the devices, applies the layer to a
 * world's input and steps the world once, and the assertions follow. Tests of prompts call Read
 * directly, since they need no world. State carries from frame to frame in the layer and the
 * fakes, so a press, a hold and a release each take a Frame of their own. TestDefaults supplies
 * the known bindings that expected keys, conflicts and resets are measured against.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;

namespace Quillmoor.Engine.Tests;

/// <summary>
/// Held keys and queued presses are kept apart: adding to Down alone makes a key held without
/// announcing a press, while Press does both. A key stays held until the test takes it out of Down.
/// </summary>
internal sealed class FakeKeyboard : IKeyboardSource
{
    public readonly HashSet<int> Down = new();
    public readonly Queue<int> Pressed = new();
    public bool IsDown(int key) => Down.Contains(key);
    /// <summary>
    /// Each call hands out one queued press, oldest first. 0 means none is left, so a test cannot
    /// use 0 as a real key.
    /// </summary>
    public int NextPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : 0;
    public string NameOf(int key) => "k" + key;

    public void Press(int key) { Down.Add(key); Pressed.Enqueue(key); }
}

/// <summary>
/// Buttons and stick keep what the test gave them even when Available turns false, so a test can
/// offer the layer stale state from a pad that has gone.
/// </summary>
internal sealed class FakePad : IPadSource
{
    public bool Available { get; set; } = true;
    public readonly HashSet<PadButton> Down = new();
    public Vector2 LeftStick { get; set; }
    public bool IsDown(PadButton button) => Down.Contains(button);
    public void Rumble(float strength, float seconds) { }
}

public class ActionLayerTests
{
    // Host key codes of the test's own keyboard: the action's index + 100.
    private static int KeyOf(GameAction a) => 100 + (int)a;

    /// <summary>
    /// Builds a new Bindings on each call, so a test can rebind or compare without touching
    /// another's copy. Each action gets a key, but Fullscreen gets no pad button, which the
    /// conflict test relies on.
    /// </summary>
    internal static Bindings TestDefaults()
    {
        var b = new Bindings();
        foreach (var a in Enum.GetValues<GameAction>()) b.SetKey(a, KeyOf(a));
        b.SetPad(GameAction.Up, PadButton.DpadUp);
        b.SetPad(GameAction.Down, PadButton.DpadDown);
        b.SetPad(GameAction.Left, PadButton.DpadLeft);
        b.SetPad(GameAction.Right, PadButton.DpadRight);
        b.SetPad(GameAction.Rocket, PadButton.West);
        b.SetPad(GameAction.GunStyle, PadButton.North);
        b.SetPad(GameAction.Pause, PadButton.Start);
        b.SetPad(GameAction.Confirm, PadButton.South);
        b.SetPad(GameAction.Back, PadButton.East);
        b.SetPad(GameAction.Screenshot, PadButton.Select);
        return b;
    }

    /// <summary>One frame through the layer into a world's input, then one step.</summary>
    private static void Frame(World world, ActionLayer layer, FakeKeyboard keys, FakePad? pad)
    {
        // A new array starts all false, and the loop below copies every entry, the false ones too.
        // That is what lets go of a game key once its action is no longer held.
        var scratch = new bool[InputState.KeyCount];
        // Read comes first because ApplyTo passes on what was just read. Game keys travel through
        // scratch, while the stick, BackPressed and PadInUse have no entry there and reach
        // world.Input from ApplyTo itself.
        layer.Read(keys, pad);
        layer.ApplyTo(world.Input, scratch);
        for (var k = 0; k < scratch.Length; k++) world.Input.SetKey((Key)k, scratch[k]);
        world.Step();
    }

    /// <summary>
    /// Each row gives an action, its pad button in TestDefaults and the game key it must become.
    /// Back has null because it arrives as BackPressed and not as a key.
    /// </summary>
    public static TheoryData<GameAction, PadButton, Key?> Mapped => new()
    {
        { GameAction.Up, PadButton.DpadUp, Key.Up },
        { GameAction.Down, PadButton.DpadDown, Key.Down },
        { GameAction.Left, PadButton.DpadLeft, Key.Left },
        { GameAction.Right, PadButton.DpadRight, Key.Right },
        { GameAction.Rocket, PadButton.West, Key.R },
        { GameAction.GunStyle, PadButton.North, Key.G },
        { GameAction.Pause, PadButton.Start, Key.P },
        { GameAction.Confirm, PadButton.South, Key.Enter },
        { GameAction.Back, PadButton.East, null },
    };

    [Theory]
    [MemberData(nameof(Mapped))]
    public void A_key_and_a_pad_button_reach_the_game_as_the_same_input(GameAction action, PadButton button, Key? gameKey)
    {
        // Each device gets its own world and layer, so nothing held in the first run can satisfy
        // the second.
        foreach (var byPad in new[] { false, true })
        {
            var world = Kit.NewWorld(out _);
            var layer = new ActionLayer(TestDefaults());
            var keys = new FakeKeyboard();
            var pad = new FakePad();
            // The pad is connected in both runs. PadInUse, checked at the end, must therefore
            // follow the device that was used and not the mere presence of a pad.
            if (byPad) pad.Down.Add(button);
            else keys.Down.Add(KeyOf(action));
            Frame(world, layer, keys, pad);
            if (gameKey is { } k)
            {
                Assert.True(world.Input.WasKeyPressed(k), $"{action} by pad={byPad}");
                Assert.False(world.Input.BackPressed);
            }
            else Assert.True(world.Input.BackPressed, $"{action} by pad={byPad}");
            // Nothing but the expected key may be down. For Back, gameKey is null and the
            // comparison holds for every key, so all of them are checked.
            for (var other = 0; other < InputState.KeyCount; other++)
                if ((Key)other != gameKey) Assert.False(world.Input.IsKeyDown((Key)other), $"{(Key)other} with {action}");
            Assert.Equal(byPad, world.Input.PadInUse);
        }
    }

    [Fact]
    public void Back_is_one_press_while_held_and_a_pad_that_went_away_presses_nothing()
    {
        var world = Kit.NewWorld(out _);
        var layer = new ActionLayer(TestDefaults());
        var keys = new FakeKeyboard();
        var pad = new FakePad();
        pad.Down.Add(PadButton.East);
        pad.Down.Add(PadButton.West);
        Frame(world, layer, keys, pad);
        Assert.True(world.Input.BackPressed);
        // Same buttons, second frame: Back must fall away because it is a single press, while
        // West, bound to Rocket, must keep R down.
        Frame(world, layer, keys, pad);
        Assert.False(world.Input.BackPressed);
        Assert.True(world.Input.IsKeyDown(Key.R));
        // Unplugged while held: its last state must not stick.
        pad.Available = false;
        // Down still holds East and West, so only Available can account for R being released.
        Frame(world, layer, keys, pad);
        Assert.False(world.Input.IsKeyDown(Key.R));
        Assert.False(layer.PadConnected);
    }

    [Fact]
    public void Host_actions_are_the_hosts_alone()
    {
        var world = Kit.NewWorld(out _);
        var layer = new ActionLayer(TestDefaults());
        var keys = new FakeKeyboard();
        // One host action comes from the keyboard and the other from the pad's Select button, so
        // both routes are shown to stay out of the game's keys.
        keys.Down.Add(KeyOf(GameAction.Fullscreen));
        var pad = new FakePad();
        pad.Down.Add(PadButton.Select);
        Frame(world, layer, keys, pad);
        Assert.True(layer.WasPressed(GameAction.Fullscreen));
        Assert.True(layer.WasPressed(GameAction.Screenshot));
        for (var k = 0; k < InputState.KeyCount; k++) Assert.False(world.Input.IsKeyDown((Key)k));
        // The key is still held, so WasPressed must be true for the first frame only.
        Frame(world, layer, keys, pad);
        Assert.False(layer.WasPressed(GameAction.Fullscreen));
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 on the stick's length, with the rest stretched linearly to
    /// 0..1: 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5. The pair (0.15, -0.1) has length about 0.18
    /// and so rests. The corner (1, 1) has length 1.414 and is cut to 1, which leaves 0.7071 on
    /// each axis. NaN must come out as rest, not spread into the game.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]          // inside the dead zone: rest
    [InlineData(0.15f, -0.1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]        // half the travel past the dead zone: half speed
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, -1f)]           // the device's down is the game's down (y up)
    [InlineData(0f, -0.6f, 0f, 0.5f)]
    [InlineData(1f, 1f, 0.7071f, -0.7071f)] // a corner is no faster than a side
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_stick_steers_past_a_dead_zone_at_the_speed_it_is_pushed(float x, float y, float expectX, float expectY)
    {
        var world = Kit.NewWorld(out _);
        var layer = new ActionLayer(TestDefaults());
        Frame(world, layer, new FakeKeyboard(), new FakePad { LeftStick = new Vector2(x, y) });
        Assert.Equal(expectX, world.Input.Stick.X, 3);
        Assert.Equal(expectY, world.Input.Stick.Y, 3);
        // The margin over 1 only allows for float rounding in the corner case.
        Assert.True(world.Input.Stick.Length() <= 1.0001f);
    }

    /// <summary>
    /// Here y is the device's, which grows downwards, so -0.7 means Up.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.7f, Key.Up)]
    [InlineData(0f, 0.7f, Key.Down)]
    [InlineData(-0.7f, 0f, Key.Left)]
    [InlineData(0.7f, 0f, Key.Right)]
    public void A_stick_pushed_far_steps_through_menus(float x, float y, Key arrow)
    {
        var world = Kit.NewWorld(out _);
        var layer = new ActionLayer(TestDefaults());
        var pad = new FakePad { LeftStick = new Vector2(x, y) };
        Frame(world, layer, new FakeKeyboard(), pad);
        Assert.True(world.Input.WasKeyPressed(arrow));
        // 0.7 * 0.4 = 0.28, which must be near enough to the centre to let the arrow go, although
        // the stick is not fully at rest.
        pad.LeftStick = new Vector2(x, y) * 0.4f;
        Frame(world, layer, new FakeKeyboard(), pad);
        Assert.False(world.Input.IsKeyDown(arrow));
    }

    [Fact]
    public void The_last_device_used_decides_the_prompts()
    {
        var layer = new ActionLayer(TestDefaults()) { KeyName = k => "key" + k };
        var keys = new FakeKeyboard();
        var pad = new FakePad();
        layer.Read(keys, pad);
        // With neither device touched yet, prompts name keys.
        Assert.False(layer.PadLastUsed);
        Assert.Equal("key" + KeyOf(GameAction.Pause), layer.PromptFor(GameAction.Pause));
        pad.Down.Add(PadButton.Start);
        layer.Read(keys, pad);
        Assert.True(layer.PadLastUsed);
        Assert.Equal("Start", layer.PromptFor(GameAction.Pause));
        // Letting go of the pad is not use of the keyboard, so the prompts must stay with the pad
        // until a key is pressed.
        pad.Down.Clear();
        layer.Read(keys, pad);
        Assert.True(layer.PadLastUsed);
        keys.Press(KeyOf(GameAction.Left));
        layer.Read(keys, pad);
        Assert.False(layer.PadLastUsed);
    }

    [Fact]
    public void A_rebinding_takes_the_next_press_only_and_shows_conflicts()
    {
        var world = Kit.NewWorld(out _);
        var layer = new ActionLayer(TestDefaults());
        var changes = 0;
        // Three changes are expected by the end: the pad rebinding, the key rebinding and the
        // reset. Beginning a rebinding raises none.
        layer.Changed += () => changes++;
        var keys = new FakeKeyboard();
        var pad = new FakePad();
        // The confirm that opened the rebinding is still held: it is not taken.
        pad.Down.Add(PadButton.South);
        Frame(world, layer, keys, pad);
        layer.BeginRebind(GameAction.Rocket, pad: true);
        // South was down before the rebinding began, so the layer must go on waiting. Confirm's
        // Enter must be held back from the game meanwhile.
        Frame(world, layer, keys, pad);
        Assert.NotNull(layer.Capturing);
        Assert.False(world.Input.IsKeyDown(Key.Enter));
        pad.Down.Clear();
        Frame(world, layer, keys, pad);
        pad.Down.Add(PadButton.North);
        Frame(world, layer, keys, pad);
        Assert.Null(layer.Capturing);
        Assert.Equal(1, changes);
        Assert.Equal(PadButton.North, layer.Current.PadOf(GameAction.Rocket));
        // The press that made the binding does nothing else.
        Assert.False(world.Input.IsKeyDown(Key.G));
        Assert.False(world.Input.IsKeyDown(Key.R));
        // North already belongs to GunStyle. The new binding is kept all the same, and the clash
        // is reported from either side.
        Assert.Equal(GameAction.GunStyle, layer.Current.PadConflict(GameAction.Rocket));
        Assert.Equal(GameAction.Rocket, layer.Current.PadConflict(GameAction.GunStyle));
        // Fullscreen has no pad button in TestDefaults, and having none must not count as sharing
        // one.
        Assert.Null(layer.Current.PadConflict(GameAction.Fullscreen));

        layer.BeginRebind(GameAction.Pause, pad: false);
        keys.Press(555);
        Frame(world, layer, keys, pad);
        Assert.Equal(555, layer.Current.KeyOf(GameAction.Pause));
        Assert.False(world.Input.IsKeyDown(Key.P));
        // Still held after the rebinding: it acts only once let go and pressed again.
        Frame(world, layer, keys, pad);
        Assert.False(world.Input.IsKeyDown(Key.P));
        keys.Down.Clear();
        Frame(world, layer, keys, pad);
        // Added to Down without queuing a press: in play, a press is told from the key going from
        // up to down between frames.
        keys.Down.Add(555);
        Frame(world, layer, keys, pad);
        Assert.True(world.Input.WasKeyPressed(Key.P));

        layer.ResetToDefaults();
        // The written text stands for the whole set of bindings, so one comparison covers each key
        // and button.
        Assert.Equal(TestDefaults().Write(), layer.Current.Write());
        Assert.Equal(3, changes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_other_devices_back_cancels_a_rebinding(bool forPad)
    {
        var world = Kit.NewWorld(out _);
        var layer = new ActionLayer(TestDefaults());
        var keys = new FakeKeyboard();
        var pad = new FakePad();
        layer.BeginRebind(GameAction.Rocket, forPad);
        // The cancel comes from the device that is not being rebound: the keyboard's Back key
        // while a pad button is awaited, the pad's East while a key is.
        if (forPad) keys.Press(KeyOf(GameAction.Back));
        else pad.Down.Add(PadButton.East);
        Frame(world, layer, keys, pad);
        Assert.Null(layer.Capturing);
        Assert.Equal(TestDefaults().Write(), layer.Current.Write());
        // Nor does the cancelling press go back a page.
        Frame(world, layer, keys, pad);
        // Checked after a second frame with the cancelling key or button still held, so the hold
        // must not turn into a late Back.
        Assert.False(world.Input.BackPressed);
    }

    [Fact]
    public void Bindings_read_back_what_they_wrote_and_refuse_what_they_cannot_read()
    {
        var b = TestDefaults();
        // One changed key and one action without a button, so the round trip covers more than the
        // defaults.
        b.SetKey(GameAction.Rocket, 7);
        b.SetPad(GameAction.Back, PadButton.None);
        Assert.Equal(b.Write(), Bindings.Parse(b.Write(), TestDefaults()).Write());
        // An action left out keeps its default.
        var partial = Bindings.Parse("Rocket key=7 pad=North\n", TestDefaults());
        Assert.Equal(PadButton.North, partial.PadOf(GameAction.Rocket));
        Assert.Equal(KeyOf(GameAction.Pause), partial.KeyOf(GameAction.Pause));
        // Refused in turn: a missing pad part, a negative key, an unknown action, an unknown
        // button, a number as button, a key that is no number, an action given twice, and a number
        // as action. The numeric names matter because .NET's enum parsing accepts digits, so a
        // plain Enum.Parse would let them through.
        foreach (var bad in new[]
                 {
                     "Rocket key=7", "Rocket key=-1 pad=North", "Fly key=7 pad=North", "Rocket key=7 pad=Nowhere",
                     "Rocket key=7 pad=3", "Rocket key=x pad=North", "Rocket key=7 pad=North\nRocket key=8 pad=West", "42 key=7 pad=North",
                 })
            Assert.Throws<FormatException>(() => Bindings.Parse(bad, TestDefaults()));
    }
}
