/*
 * Checks how DesktopControls keeps key and pad bindings in a file: changes outlive a reopening,
 * bad content falls back to the defaults with a warning, a missing file is silent and a failed
 * save is reported. Each test works in a folder of its own, made in the constructor and deleted in
 * Dispose, and reads the shared MemoryLog field for what was logged. Keys and Pad replace the
 * devices: a test sets their fields, then calls Read to have the press seen.
 */
using System.Numerics;
using Quillmoor.Desktop.Input;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Tests.Input;

public sealed class ControlsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets a new folder and an empty
    /// log.
    /// </summary>
    private readonly string root = Path.Combine("/tmp", "xpad-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    public ControlsFileTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(root, DesktopControls.FileName);

    private sealed class Keys : IKeyboardSource
    {
        public int Next;
        public bool IsDown(int key) => false;
        /// <summary>
        /// Hands a press out once and then answers 0, so the Read that serves the pad rebinding
        /// does not see F again.
        /// </summary>
        public int NextPressed() { var k = Next; Next = 0; return k; }
        public string NameOf(int key) => DesktopControls.KeyName(key);
    }

    private sealed class Pad : IPadSource
    {
        /// <summary>
        /// Unlike a key in Next, a button stays held until it is taken out of the set.
        /// </summary>
        public readonly HashSet<PadButton> Down = new();
        public bool Available => true;
        public bool IsDown(PadButton button) => Down.Contains(button);
        public Vector2 LeftStick => Vector2.Zero;
        public void Rumble(float strength, float seconds) { }
    }

    [Fact]
    public void A_rebinding_is_there_after_a_restart_and_a_reset_too()
    {
        var first = DesktopControls.Open(FilePath, log);
        var keys = new Keys();
        var pad = new Pad();
        // Arms the layer for one action; the next Read takes the pressed key as its new binding.
        // The key is therefore set between the two calls.
        first.BeginRebind(GameAction.Rocket, pad: false);
        keys.Next = (int)KeyboardKey.F;
        first.Read(keys, pad);
        first.BeginRebind(GameAction.Pause, pad: true);
        pad.Down.Add(PadButton.RightShoulder);
        first.Read(keys, pad);

        // Opening the same path again plays the restart. The test never calls Save, so these
        // bindings can only come from what the rebinding itself wrote.
        var second = DesktopControls.Open(FilePath, log);
        Assert.Equal((int)KeyboardKey.F, second.Current.KeyOf(GameAction.Rocket));
        Assert.Equal(PadButton.RightShoulder, second.Current.PadOf(GameAction.Pause));
        Assert.Equal(DesktopControls.Defaults().KeyOf(GameAction.GunStyle), second.Current.KeyOf(GameAction.GunStyle));
        Assert.Equal("F", second.PromptFor(GameAction.Rocket));

        second.ResetToDefaults();
        var third = DesktopControls.Open(FilePath, log);
        // Comparing the written text covers all the bindings it holds at once, not only the two
        // that were changed.
        Assert.Equal(DesktopControls.Defaults().Write(), third.Current.Write());
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// One bad line spoils the whole file: the first row opens with a valid Rocket line for key 70
    /// (F), yet the full defaults are expected, with Rocket on R. The last row is refused for
    /// naming Rocket twice.
    /// </summary>
    [Theory]
    [InlineData("Rocket key=70 pad=West\ngarbage")]
    [InlineData("Rocket key=99999 pad=West")]    // no such key
    [InlineData("\0\0\0\0")]
    [InlineData("Rocket key=70 pad=West\nRocket key=71 pad=West")]
    public void A_corrupt_file_gives_the_defaults_and_a_log_line(string content)
    {
        File.WriteAllText(FilePath, content);
        var layer = DesktopControls.Open(FilePath, log);
        Assert.Equal(DesktopControls.Defaults().Write(), layer.Current.Write());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("default controls"));
        // Left for the player to look at until a change replaces it.
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void No_file_is_the_defaults_without_a_word()
    {
        var b = DesktopControls.Load(FilePath, log);
        Assert.Equal(DesktopControls.Defaults().Write(), b.Write());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so()
    {
        // A folder where the file should be: the write cannot replace it.
        Directory.CreateDirectory(FilePath);
        // The failure comes back as false with an error in the log, not as an exception.
        Assert.False(DesktopControls.Save(FilePath, DesktopControls.Defaults(), log));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_default_keys_are_the_ones_the_game_always_had()
    {
        var d = DesktopControls.Defaults();
        var expected = new (GameAction, KeyboardKey)[]
        {
            (GameAction.Up, KeyboardKey.Up), (GameAction.Down, KeyboardKey.Down), (GameAction.Left, KeyboardKey.Left),
            (GameAction.Right, KeyboardKey.Right), (GameAction.Rocket, KeyboardKey.R), (GameAction.GunStyle, KeyboardKey.G),
            (GameAction.Pause, KeyboardKey.P), (GameAction.Confirm, KeyboardKey.Enter), (GameAction.Back, KeyboardKey.Escape),
            (GameAction.Fullscreen, KeyboardKey.F11),
        };
        foreach (var (action, key) in expected) Assert.Equal((int)key, d.KeyOf(action));
        foreach (var action in Enum.GetValues<GameAction>())
        {
            // Null means no clash, so a new action whose default key or button is already taken
            // fails here.
            Assert.Null(d.KeyConflict(action));
            Assert.Null(d.PadConflict(action));
        }
        // None alone may lack a Raylib button; a PadButton added without a mapping fails this
        // check.
        foreach (var button in Enum.GetValues<PadButton>())
            Assert.Equal(button == PadButton.None, RaylibPad.ToRaylib(button) == null);
    }
}
