using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Menus;

/// <summary>
/// The music and effects levels, 0 to 100 %, beside the on/off switches: the switch mutes, the
/// level says how loud. Kept in the store as how far below full each is, so a store from before
/// the levels existed (the keys never written read 0) plays at full level.
/// </summary>
public static class SoundLevels
{
    public const string MusicBelowFull = "MusicLevelBelowFull";
    public const string EffectsBelowFull = "EffectsLevelBelowFull";

    /// <summary>The music level, 0 to 1.</summary>
    public static float Music(SavedState saved) => Read(saved, MusicBelowFull);

    /// <summary>The effects level, 0 to 1.</summary>
    public static float Effects(SavedState saved) => Read(saved, EffectsBelowFull);

    public static void SetMusic(SavedState saved, float level) => Write(saved, MusicBelowFull, level);

    public static void SetEffects(SavedState saved, float level) => Write(saved, EffectsBelowFull, level);

    /// <summary>A level as the whole percent it is kept as, clamped to 0–100 (nonsense reads as full).</summary>
    public static int Percent(float level) => float.IsFinite(level) ? (int)MathF.Round(Math.Clamp(level, 0f, 1f) * 100f) : 100;

    private static float Read(SavedState saved, string key) => (100 - Math.Clamp(saved.GetInt(key), 0, 100)) / 100f;

    private static void Write(SavedState saved, string key, float level)
    {
        var below = 100 - Percent(level);
        if (saved.GetInt(key) != below) saved.SetInt(key, below);
    }
}

/// <summary>
/// The settings panel's two level sliders: set from the store when the panel is built, each move
/// applied to the players at once and kept. Moving the effects slider plays the click, so the
/// level is heard while it is chosen (not more than a few times a second while dragged).
/// </summary>
public sealed class SoundLevelSliders : GameBehaviour
{
    public const float PreviewEvery = 0.15f;

    public Slider slider_Music = null!;
    public Slider slider_Effects = null!;
    private float lastPreviewAt = float.NegativeInfinity;

    protected override void OnFirstFrame()
    {
        slider_Music.SetWithoutNotify(SoundLevels.Music(Saved));
        slider_Effects.SetWithoutNotify(SoundLevels.Effects(Saved));
        slider_Music.AddListener(OnMusicLevel);
        slider_Effects.AddListener(OnEffectsLevel);
    }

    public void OnMusicLevel(float level)
    {
        SoundLevels.SetMusic(Saved, level);
        MusicManager.Music?.SetLevel(SoundLevels.Music(Saved));
    }

    public void OnEffectsLevel(float level)
    {
        SoundLevels.SetEffects(Saved, level);
        var sound = SoundManager.Sound;
        if (sound == null) return;
        sound.SetLevel(SoundLevels.Effects(Saved));
        var now = (float)World.Clock.RealTime;
        if (now - lastPreviewAt < PreviewEvery) return;
        lastPreviewAt = now;
        sound.Sound_ClickButton();
    }
}
