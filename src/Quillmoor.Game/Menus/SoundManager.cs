using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Menus;

/// <summary>
/// Plays the sound effects by name. Short effects are one-shots on <see cref="SoundGame"/> (they
/// overlap); the gun's firing loop and the result panels' count-up tick take turns on
/// <see cref="SoundGun"/>, a new clip replacing the old one from its start. One shared instance,
/// like the music manager.
/// </summary>
public sealed class SoundManager : GameBehaviour
{
    /// <summary>The live sound manager of <paramref name="world"/>, or none (behaviours say <c>SoundManager.Sound</c>).</summary>
    public static SoundManager? Of(World world) => world.Shared.Get<SoundManager>();

    /// <summary>The fixed effects by index: click, victory, defeat, rocket, egg drop, boss death,
    /// count-up tick, pickup, gun 1, gun 2, gun 3, stone break, bonus, gun 4.</summary>
    public List<SoundClip> audioSound = new();
    public List<SoundClip> soundChickendie = new();
    public List<SoundClip> soundPlayerDie = new();
    public SoundPlayer SoundGame = null!;
    public SoundPlayer SoundGun = null!;

    protected override void OnCreated()
    {
        var sound = SoundManager.Sound;
        if (sound == null)
        {
            World.KeepAcrossScenes(Owner);
            World.Shared.Set(this);
        }
        else if (sound != this)
        {
            Pool.Recycle(Owner);
        }
    }

    protected override void OnFirstFrame()
    {
        if (SoundManager.Sound != this) return;
        if (Saved.GetInt(SavedState.Sound) == 1) SoundOn();
        else SoundOff();
        SetLevel(SoundLevels.Effects(Saved));
    }

    protected override void OnDestroyed()
    {
        World.Shared.Clear(this);
    }

    public void Sound_ClickButton() => OneShot(0);
    public void Sound_Victory() => OneShot(1);
    public void Sound_Defeat() => OneShot(2);
    public void Sound_Rocket() => OneShot(3);
    public void Sound_DropBoom() => OneShot(4);
    public void Sound_BossDie() => OneShot(5);
    public void Sound_Timecount() => Gun(6);
    public void Sound_TakeItem() => OneShot(7);
    public void Sound_GunStype1() => Gun(8);
    public void Sound_GunStype2() => Gun(9);
    public void Sound_GunStype3() => Gun(10);
    public void Sound_StoneDestroy() => OneShot(11);
    public void Sound_BonusHealth() => OneShot(12);
    public void Sound_GunStype4() => Gun(13);

    public void Sound_PlayerDie()
    {
        if (soundPlayerDie.Count == 0) return;
        SoundGame.PlayOneShot(soundPlayerDie[World.Random.Range(0, soundPlayerDie.Count)]);
    }

    /// <summary>
    /// A random squawk at a random pitch. The pitch stays on the effects player, so later effects
    /// sound at it too until the next chicken falls.
    /// </summary>
    public void Sound_ChickenDie()
    {
        SoundGame.Pitch = World.Random.Range(0.93f, 1.07f);
        if (soundChickendie.Count == 0) return;
        SoundGame.PlayOneShot(soundChickendie[World.Random.Range(0, soundChickendie.Count)]);
    }

    // The players' own volumes are the mix at full level; the level scales both alike.
    private float fullGame = float.NaN, fullGun = float.NaN;

    /// <summary>Sets the effects level, 0 to 1 (clamped); muting stays the switch's.</summary>
    public void SetLevel(float level)
    {
        if (SoundGame == null || SoundGun == null) return;
        if (float.IsNaN(fullGame)) (fullGame, fullGun) = (SoundGame.Volume, SoundGun.Volume);
        var scale = SoundLevels.Percent(level) / 100f;
        SoundGame.Volume = fullGame * scale;
        SoundGun.Volume = fullGun * scale;
    }

    public void SoundOn()
    {
        SoundGame.Mute = false;
        SoundGun.Mute = false;
    }

    public void SoundOff()
    {
        SoundGame.Mute = true;
        SoundGun.Mute = true;
    }

    private void OneShot(int index)
    {
        if (index < audioSound.Count) SoundGame.PlayOneShot(audioSound[index]);
    }

    private void Gun(int index)
    {
        if (index >= audioSound.Count) return;
        SoundGun.Clip = audioSound[index];
        SoundGun.Play();
    }
}
