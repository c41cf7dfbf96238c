using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Game.Core;

/// <summary>The level state as a headless run reports it: counters, flags and every HUD text.</summary>
public sealed record LevelSnapshot(
    int Score, int Wave, int MaxWave, int Time, int Power, int HealthPlayerEndless, bool GameOver,
    IReadOnlyList<KeyValuePair<string, string?>> Labels)
{
    /// <summary>The state of the level's game manager, or null outside a level.</summary>
    public static LevelSnapshot? Of(World world)
    {
        var gm = GameManagerBehavior.Find(world);
        if (gm == null || gm.scenesValue == 0) return null;
        return new LevelSnapshot(gm.Score, gm.Wave, gm.MaxWave, gm.TIME, gm.Power, gm.healthPlayerEndless, gm.gameOver,
        [
            Entry(nameof(gm.scoreIngame), gm.scoreIngame),
            Entry(nameof(gm.timeText), gm.timeText),
            Entry(nameof(gm.powerText), gm.powerText),
            Entry(nameof(gm.Level_Infor), gm.Level_Infor),
            Entry(nameof(gm.waveLabel), gm.waveLabel),
            Entry(nameof(gm.waveMax), gm.waveMax),
            Entry(nameof(gm.text_rocket), gm.text_rocket),
            Entry(nameof(gm.text_heart), gm.text_heart),
            Entry(nameof(gm.currentWaveEndLessInscenes), gm.currentWaveEndLessInscenes),
        ]);
    }

    private static KeyValuePair<string, string?> Entry(string name, Label? label) => new(name, label?.Text);
}
