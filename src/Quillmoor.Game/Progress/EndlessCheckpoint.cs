namespace Quillmoor.Game.Progress;

/// <summary>The endless run's checkpoint as a fresh run starts it.</summary>
public static class EndlessCheckpoint
{
    /// <summary>
    /// A fresh run, in its fixed order: score, time and wave 0, power 1, three lives, no rockets,
    /// the first gun style, the continue unused. The fire's pace is kept.
    /// </summary>
    public static void Reset(SavedState saved)
    {
        saved.SetInt(SavedState.SaveScore, 0);
        saved.SetInt(SavedState.SaveTime, 0);
        saved.SetInt(SavedState.SaveWave, 0);
        saved.SetInt(SavedState.SavePower, 1);
        saved.SetInt(SavedState.SaveHealth, 3);
        saved.SetInt(SavedState.SaveRocket, 0);
        saved.SetInt(SavedState.SaveStype, 0);
        saved.SetInt(SavedState.SaveOrvelADS, 0);
    }

    /// <summary>Whether a run is saved to resume: a score other than 0 and lives of 0 or more.</summary>
    public static bool HasSavedRun(SavedState saved) =>
        saved.GetInt(SavedState.SaveScore) != 0 && saved.GetInt(SavedState.SaveHealth) >= 0;
}
