/*
 * Checks which clip plays on which player, and when it is muted, by reading the world's audio
 * history and the players' state. Menu builds a world on the main scene with a known set of silent
 * clips, whose names carry their index so a test can tell which one was chosen. The managers are
 * fetched per world with Of, after a first step. One music player and two sound players are
 * involved: one for one-shot effects and one for guns and the ticking countdown.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Game.Content;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Samples are all zero; only the length and name matter. One second gives 44100 samples and
    /// the 30-second tracks give 1323000.
    /// </summary>
    private static SoundClip Clip(string name, double seconds = 1) => new(name, new short[(int)(44100 * seconds)]);

    /// <summary>
    /// The position in Effects is what the sound methods select by, so effect0 to effect13 must
    /// stay in step with the index table further down.
    /// </summary>
    private static readonly GameAudio Audio = new()
    {
        Effects = Enumerable.Range(0, 14).Select(i => Clip("effect" + i)).ToArray(),
        ChickenDeaths = [Clip("squawk0"), Clip("squawk1"), Clip("squawk2")],
        ShipHits = [Clip("hit0"), Clip("hit1")],
        MenuMusic = [Clip("menu", 30), Clip("map", 30)],
        LevelTracks = [Clip("level0", 30)],
        BossTracks = [Clip("boss0", 30)],
    };

    /// <summary>
    /// Switches are written through the fixture's callback, before the scene loads, so the managers
    /// start with them already in place.
    /// </summary>
    private static LevelFixture Menu(int music = 1, int sound = 1) => new(SceneNames.Main, s =>
    {
        s.SetInt(SavedState.FirstOnApp, 1);
        s.SetInt(SavedState.Music, music);
        s.SetInt(SavedState.Sound, sound);
    }, Audio);

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)] // only exactly 1 is on
    public void Music_starts_on_the_menu_theme_muted_unless_switched_on(int music, bool muted)
    {
        var menu = Menu(music);
        menu.Step();
        var m = MusicManager.Of(menu.World)!;
        Assert.Equal("menu", m.MusicBG.Clip!.Name);
        Assert.True(m.MusicBG.IsPlaying);
        Assert.Equal(muted, m.MusicBG.Mute);
    }

    [Fact]
    public void Muting_music_keeps_the_track_running()
    {
        var menu = Menu();
        menu.Step();
        var m = MusicManager.Of(menu.World)!;
        // Clearing drops the start of the menu theme from the history, so any play or stop event
        // found later must come from muting or unmuting.
        menu.World.Audio.ClearHistory();
        m.MusicOff();
        menu.Step(30);
        m.MusicOn();
        Assert.True(m.MusicBG.IsPlaying);
        Assert.DoesNotContain(menu.World.Audio.History, e => e.Kind != AudioEventKind.OneShot);
    }

    [Fact]
    public void Sound_switched_off_mutes_both_players_and_switching_on_unmutes_a_running_gun()
    {
        var menu = Menu(sound: 0);
        menu.Step();
        var s = SoundManager.Of(menu.World)!;
        Assert.True(s.SoundGame.Mute && s.SoundGun.Mute);
        s.Sound_ClickButton();
        var click = menu.World.Audio.History[^1];
        // A muted effect is still recorded as a one-shot, flagged as muted, so the switch silences
        // the player and does not skip the call.
        Assert.Equal((AudioEventKind.OneShot, "effect0", true), (click.Kind, click.Clip!.Name, click.Muted));
        // The gun starts while sound is off. It must already be running silently for SoundOn to
        // make it audible without starting it again.
        s.Sound_GunStype1();
        s.SoundOn();
        Assert.False(s.SoundGame.Mute || s.SoundGun.Mute);
        Assert.True(s.SoundGun.IsPlaying);
    }

    /// <summary>
    /// Columns are the method, its index in Effects, and whether it uses the gun player. The four
    /// guns and the countdown are started as the player's own clip (Play); the others are laid over
    /// each other as one-shots. Methods are called by reflection with no arguments, so they must
    /// stay public and parameterless.
    /// </summary>
    [Theory]
    [InlineData(nameof(SoundManager.Sound_ClickButton), 0, false)]
    [InlineData(nameof(SoundManager.Sound_Victory), 1, false)]
    [InlineData(nameof(SoundManager.Sound_Defeat), 2, false)]
    [InlineData(nameof(SoundManager.Sound_Rocket), 3, false)]
    [InlineData(nameof(SoundManager.Sound_DropBoom), 4, false)]
    [InlineData(nameof(SoundManager.Sound_BossDie), 5, false)]
    [InlineData(nameof(SoundManager.Sound_Timecount), 6, true)]
    [InlineData(nameof(SoundManager.Sound_TakeItem), 7, false)]
    [InlineData(nameof(SoundManager.Sound_GunStype1), 8, true)]
    [InlineData(nameof(SoundManager.Sound_GunStype2), 9, true)]
    [InlineData(nameof(SoundManager.Sound_GunStype3), 10, true)]
    [InlineData(nameof(SoundManager.Sound_StoneDestroy), 11, false)]
    [InlineData(nameof(SoundManager.Sound_BonusHealth), 12, false)]
    [InlineData(nameof(SoundManager.Sound_GunStype4), 13, true)]
    public void Each_effect_plays_its_clip_on_its_player(string operation, int index, bool onGunPlayer)
    {
        var menu = Menu();
        menu.Step();
        var s = SoundManager.Of(menu.World)!;
        typeof(SoundManager).GetMethod(operation)!.Invoke(s, null);
        var e = menu.World.Audio.History[^1];
        Assert.Equal("effect" + index, e.Clip!.Name);
        Assert.Same(onGunPlayer ? s.SoundGun : s.SoundGame, e.Player);
        Assert.Equal(onGunPlayer ? AudioEventKind.Play : AudioEventKind.OneShot, e.Kind);
    }

    [Fact]
    public void A_gun_sound_cuts_the_tick_and_starts_from_its_beginning()
    {
        var menu = Menu();
        menu.Step();
        var s = SoundManager.Of(menu.World)!;
        // The countdown and the guns share one player, so starting a gun replaces the clip that
        // was ticking. The last history entry being a Play shows a fresh start.
        s.Sound_Timecount();
        menu.Step(10);
        s.Sound_GunStype2();
        Assert.Equal("effect9", s.SoundGun.Clip!.Name);
        Assert.Equal(AudioEventKind.Play, menu.World.Audio.History[^1].Kind);
    }

    [Fact]
    public void Two_chicken_deaths_in_one_frame_both_play_and_the_last_pitch_stays()
    {
        var menu = Menu();
        menu.Step();
        var s = SoundManager.Of(menu.World)!;
        menu.World.Audio.ClearHistory();
        s.Sound_ChickenDie();
        // Read between the two calls, because the second death draws a new pitch and overwrites
        // this one on the same player.
        var first = s.SoundGame.Pitch;
        s.Sound_ChickenDie();
        var second = s.SoundGame.Pitch;
        var shots = menu.World.Audio.History.Where(e => e.Kind == AudioEventKind.OneShot).ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, e => Assert.StartsWith("squawk", e.Clip!.Name));
        Assert.InRange(first, 0.93f, 1.07f);
        Assert.InRange(second, 0.93f, 1.07f);
        // The pitch belongs to the player, so it is the second draw that both sound at.
        s.Sound_ClickButton();
        Assert.Equal(second, menu.World.Audio.History[^1].Pitch);
    }

    [Fact]
    public void A_single_level_track_is_always_the_one_played()
    {
        var menu = Menu();
        menu.Step();
        // Repeated so that a choice going outside the one-element list would have several chances
        // to show.
        for (var i = 0; i < 5; i++)
        {
            MusicManager.Of(menu.World)!.Music_Level();
            Assert.Equal("level0", MusicManager.Of(menu.World)!.MusicBG.Clip!.Name);
        }
    }

    [Fact]
    public void The_managers_survive_scene_changes_and_copies_made_later_remove_themselves()
    {
        var menu = Menu();
        menu.Step();
        var music = MusicManager.Of(menu.World)!;
        var sound = SoundManager.Of(menu.World)!;
        menu.World.Scenes.LoadNow(SceneNames.Level(1));
        menu.Step();
        Assert.Same(music, MusicManager.Of(menu.World));
        Assert.StartsWith("level", music.MusicBG.Clip!.Name);
        // Returning to the main scene is what would bring second managers into the world. The step
        // lets them remove themselves, after which one root of each name is left and Of still
        // gives the first instances.
        menu.World.Scenes.LoadNow(SceneNames.Main);
        menu.Step();
        Assert.Same(music, MusicManager.Of(menu.World));
        Assert.Same(sound, SoundManager.Of(menu.World));
        Assert.Single(menu.World.PersistentRoots, r => r.Name == "MusicManager");
        Assert.Single(menu.World.PersistentRoots, r => r.Name == "SoundManager");
        Assert.Equal("menu", music.MusicBG.Clip!.Name);
    }

    [Fact]
    public void Each_world_has_its_own_shared_managers_and_ship()
    {
        // Two games side by side (as tests run in parallel): a manager or ship made in one is never
        // the one the other reaches, and destroying one world's leaves the other's in place.
        var a = Menu();
        var b = Menu();
        a.Step();
        b.Step();
        Assert.NotNull(SoundManager.Of(a.World));
        Assert.NotSame(SoundManager.Of(a.World), SoundManager.Of(b.World));
        Assert.NotSame(MusicManager.Of(a.World), MusicManager.Of(b.World));
        Assert.Same(a.World, SoundManager.Of(a.World)!.World);

        a.World.Scenes.LoadNow(SceneNames.Level(1));
        a.Step();
        Assert.NotNull(Player.Of(a.World));
        Assert.Null(Player.Of(b.World));

        // The manager's owning object is destroyed, and after a step Of must give null, not a dead
        // instance, while the other world's entry is untouched.
        a.World.Destroy(SoundManager.Of(a.World)!.Owner);
        a.Step();
        Assert.Null(SoundManager.Of(a.World));
        Assert.NotNull(SoundManager.Of(b.World));
    }

    [Fact]
    public void A_level_opened_on_its_own_runs_silently()
    {
        // Starts directly in level 4 without passing through the main scene, so no managers exist.
        // Playing and losing must therefore cope with Of returning null and still show the defeat
        // panel.
        var level = LevelFixture.Campaign(4);
        level.Step(30);
        level.Manager.Defeat();
        level.Step(30);
        Assert.Null(MusicManager.Of(level.World));
        Assert.Null(SoundManager.Of(level.World));
        Assert.True(level.Manager.panel_Defeat!.ActiveSelf);
    }
}
