/*
 * Checks how the kept music and effects levels reach the audio players, the settings sliders and
 * the saved state. Menu builds the main scene with music and sound switched on, OpenSettings
 * clicks the panel open, and Drag or Key then works a slider as a player would. The store keeps
 * how many percent a level lies below full, so an unset 0 reads as full level. AssertVolumes
 * compares each player with its full mix times the level. A test has to open the settings before
 * it drags, since Drag relies on the layout made there.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

public sealed class SoundLevelTests
{
    private static SoundClip Clip(string name) => new(name, new short[4410]);

    /// <summary>
    /// The clips get distinct names because the dragging test finds "effect0" by name in the audio
    /// history.
    /// </summary>
    private static readonly GameAudio Audio = GameAudio.Silent with
    {
        Effects = Enumerable.Range(0, 14).Select(i => Clip("effect" + i)).ToArray(),
        MenuMusic = [Clip("menu"), Clip("map")],
    };

    // The mix at full level, as the menu makes its players.
    private const float MusicFull = 0.6f, GameFull = 0.9f, GunFull = 0.45f;

    /// <summary>
    /// The before action runs after the three default values are set, so a test can override them
    /// as well as add its own.
    /// </summary>
    private static LevelFixture Menu(Action<SavedState>? before = null)
    {
        var menu = new LevelFixture(SceneNames.Main, s =>
        {
            s.SetInt(SavedState.FirstOnApp, 1);
            s.SetInt(SavedState.Music, 1);
            s.SetInt(SavedState.Sound, 1);
            before?.Invoke(s);
        }, Audio);
        menu.Step();
        return menu;
    }

    private static (float Music, float Game, float Gun) Volumes(LevelFixture menu)
    {
        var music = MusicManager.Of(menu.World)!;
        var sound = SoundManager.Of(menu.World)!;
        return (music.MusicBG.Volume, sound.SoundGame.Volume, sound.SoundGun.Volume);
    }

    /// <summary>
    /// Multiplies each level by the full mix: effects at 0.7 expect 0.63 for the game player and
    /// 0.315 for the gun, compared to four decimals because these are float products.
    /// </summary>
    private static void AssertVolumes(LevelFixture menu, float music, float effects)
    {
        var (m, g, u) = Volumes(menu);
        Assert.Equal(MusicFull * music, m, 4);
        Assert.Equal(GameFull * effects, g, 4);
        Assert.Equal(GunFull * effects, u, 4);
    }

    private static Slider SliderOf(LevelFixture menu, string name) => menu.World.Find(name)!.GetComponent<Slider>()!;

    private static void OpenSettings(LevelFixture menu)
    {
        var b = menu.World.Find("btn_Setting")!.GetComponent<Button>()!;
        // The button's rectangle is read on the next line, so the layout has to be up to date
        // first.
        menu.World.Ui.UpdateLayout();
        menu.World.Input.SetPointer(true, b.Rect.Centre);
        menu.Step();
        // Press and release take a step each, so the button sees both halves of the click.
        menu.World.Input.SetPointer(false, b.Rect.Centre);
        menu.Step();
        // Lays out the opened panel, since Drag reads the slider's rectangle without updating it.
        menu.World.Ui.UpdateLayout();
    }

    /// <summary>Presses on the slider at <paramref name="fractions"/>[0] of its width, drags through the rest (a step each), lets go.</summary>
    private static void Drag(LevelFixture menu, Slider slider, params float[] fractions)
    {
        var r = slider.Rect;
        System.Numerics.Vector2 At(float f) => new(r.X + f * r.Width, r.Centre.Y);
        foreach (var f in fractions)
        {
            menu.World.Input.SetPointer(true, At(f));
            menu.Step();
        }
        // Lets go at the last fraction, so the release itself does not change the value; at least
        // one fraction must be given.
        menu.World.Input.SetPointer(false, At(fractions[^1]));
        menu.Step();
    }

    [Theory]
    [InlineData(0, 0, 1f, 1f)]        // never set: full
    [InlineData(40, 100, 0.6f, 0f)]
    [InlineData(-30, 250, 1f, 0f)]    // out of range in the store: clamped
    public void The_kept_levels_scale_the_players_from_the_start(int musicBelowFull, int effectsBelowFull, float music, float effects)
    {
        var menu = Menu(s =>
        {
            s.SetInt(SoundLevels.MusicBelowFull, musicBelowFull);
            s.SetInt(SoundLevels.EffectsBelowFull, effectsBelowFull);
        });
        // For the second row, 40 below full leaves 0.6 for music, so its player expects 0.36,
        // while effects at 100 below full are silent.
        AssertVolumes(menu, music, effects);
        OpenSettings(menu);
        Assert.Equal(music, SliderOf(menu, "slider_Music").Value, 4);
        Assert.Equal(effects, SliderOf(menu, "slider_Effects").Value, 4);
    }

    [Fact]
    public void Dragging_the_sliders_sets_the_levels_keeps_them_and_the_next_start_plays_at_them()
    {
        var menu = Menu();
        OpenSettings(menu);
        Drag(menu, SliderOf(menu, "slider_Music"), 0.9f, 0.5f, 0.25f);
        Drag(menu, SliderOf(menu, "slider_Effects"), 0.8f, 0.7f);
        AssertVolumes(menu, 0.25f, 0.7f);
        // Levels 0.25 and 0.7 are stored as their distance from full, 75 and 30.
        Assert.Equal((75, 30), (menu.Saved.GetInt(SoundLevels.MusicBelowFull), menu.Saved.GetInt(SoundLevels.EffectsBelowFull)));

        // Played again on the same store.
        var again = Menu(s =>
        {
            // Copies just these two keys into a fresh fixture, so the second menu can take its
            // levels only from them.
            foreach (var key in new[] { SoundLevels.MusicBelowFull, SoundLevels.EffectsBelowFull })
                s.SetInt(key, menu.Saved.GetInt(key));
        });
        AssertVolumes(again, 0.25f, 0.7f);
    }

    [Fact]
    public void The_effects_slider_is_heard_while_dragged_but_not_every_step()
    {
        var menu = Menu();
        OpenSettings(menu);
        // Drops what opening the settings recorded, so that the count below covers the drag alone.
        menu.World.Audio.ClearHistory();
        // Twenty steps of dragging: a third of a second.
        Drag(menu, SliderOf(menu, "slider_Effects"), [.. Enumerable.Range(0, 20).Select(i => 1f - i * 0.03f)]);
        // The drag runs from 1 down to 0.43 and takes 21 steps with the release; a sound on each
        // change would give about twenty.
        var clicks = menu.World.Audio.History.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip?.Name == "effect0");
        Assert.InRange(clicks, 2, 3);
    }

    [Fact]
    public void The_switch_still_mutes_and_the_level_survives_muting_and_unmuting()
    {
        var menu = Menu(s => s.SetInt(SoundLevels.EffectsBelowFull, 50));
        OpenSettings(menu);
        var main = menu.World.FindObjectOf<Main>()!;
        // Despite its name this handler turns the sound off, as the mute check below shows;
        // OnClick_SoundOff turns it on again.
        main.OnClick_SoundOn();
        SliderOf(menu, "slider_Effects").Value = 0.2f;
        var sound = SoundManager.Of(menu.World)!;
        Assert.True(sound.SoundGame.Mute && sound.SoundGun.Mute);
        main.OnClick_SoundOff();
        Assert.False(sound.SoundGame.Mute);
        // Expects 0.2, set while muted, and not the 0.5 the menu started with.
        AssertVolumes(menu, 1f, 0.2f);
    }

    /// <summary>
    /// One step down and one step up make each call a separate press, so repeated calls do not
    /// merge into one held key.
    /// </summary>
    private static void Key(LevelFixture menu, Quillmoor.Engine.Input.Key key)
    {
        menu.World.Input.SetKey(key, true);
        menu.Step();
        menu.World.Input.SetKey(key, false);
        menu.Step();
    }

    [Fact]
    public void The_keyboard_reaches_a_slider_and_left_and_right_move_it_in_steps_of_five()
    {
        var menu = Menu();
        OpenSettings(menu);
        var slider = SliderOf(menu, "slider_Music");
        // Twenty tabs at most, so a slider that cannot be reached fails the next assertion and
        // does not hang the test.
        for (var i = 0; i < 20 && menu.World.Ui.Focused != slider; i++) Key(menu, Quillmoor.Engine.Input.Key.Tab);
        Assert.Same(slider, menu.World.Ui.Focused);

        Key(menu, Quillmoor.Engine.Input.Key.Left);
        Key(menu, Quillmoor.Engine.Input.Key.Left);
        Key(menu, Quillmoor.Engine.Input.Key.Left);
        Key(menu, Quillmoor.Engine.Input.Key.Right);
        // Three steps left and one right leave two steps of five, 10 percent below full.
        Assert.Equal(10, menu.Saved.GetInt(SoundLevels.MusicBelowFull));
        AssertVolumes(menu, 0.9f, 1f);
    }

    /// <summary>
    /// Percent takes the level itself, not its distance from full; NaN has to be caught apart, as
    /// an ordinary clamp would let it through, and it counts as full.
    /// </summary>
    [Theory]
    [InlineData(0.333f, 33)]
    [InlineData(1.7f, 100)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 100)]
    public void A_level_is_kept_as_a_whole_clamped_percent(float level, int percent)
    {
        Assert.Equal(percent, SoundLevels.Percent(level));
    }
}
