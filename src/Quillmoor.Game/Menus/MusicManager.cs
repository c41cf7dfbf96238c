using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Menus;

/// <summary>
/// Plays one background track at a time. One shared instance, made with the main menu and kept
/// across every later scene; a copy made when the menu is entered again removes itself.
/// </summary>
public sealed class MusicManager : GameBehaviour
{
    /// <summary>The live music manager of <paramref name="world"/>, or none (behaviours say <c>MusicManager.Music</c>).</summary>
    public static MusicManager? Of(World world) => world.Shared.Get<MusicManager>();

    /// <summary>[0] main-menu theme, [1] level-map theme.</summary>
    public List<SoundClip> audioMusic = new();
    public SoundPlayer MusicBG = null!;
    public List<SoundClip> sound_Boss = new();
    public List<SoundClip> Music_LevelClip = new();

    protected override void OnCreated()
    {
        var music = MusicManager.Music;
        if (music == null)
        {
            World.KeepAcrossScenes(Owner);
            World.Shared.Set(this);
        }
        else if (music != this)
        {
            Pool.Recycle(Owner);
        }
    }

    protected override void OnActivated()
    {
        if (MusicManager.Music == this) Music_Main();
    }

    protected override void OnFirstFrame()
    {
        if (MusicManager.Music != this) return;
        if (Saved.GetInt(SavedState.Music) == 1) MusicOn();
        else MusicOff();
        SetLevel(SoundLevels.Music(Saved));
        World.FindObjectOf<GPPS>()?.LDConect();
    }

    protected override void OnDestroyed()
    {
        World.Shared.Clear(this);
    }

    public void Music_Main() => PlayTrack(audioMusic, 0);

    public void Music_MapLevel() => PlayTrack(audioMusic, 1);

    public void Music_Level() => PlayTrack(Music_LevelClip, World.Random.Range(0, Music_LevelClip.Count));

    public void Music_Boss() => PlayTrack(sound_Boss, World.Random.Range(0, sound_Boss.Count));

    public void MusicOn() => MusicBG.Mute = false;

    public void MusicOff() => MusicBG.Mute = true;

    // The player's own volume is the mix at full level; the level scales it.
    private float fullVolume = float.NaN;

    /// <summary>Sets the music level, 0 to 1 (clamped); muting stays the switch's.</summary>
    public void SetLevel(float level)
    {
        if (MusicBG == null) return;
        if (float.IsNaN(fullVolume)) fullVolume = MusicBG.Volume;
        MusicBG.Volume = fullVolume * (SoundLevels.Percent(level) / 100f);
    }

    private void PlayTrack(List<SoundClip> clips, int index)
    {
        if (MusicBG == null || index < 0 || index >= clips.Count) return;
        MusicBG.Clip = clips[index];
        MusicBG.Play();
    }
}
