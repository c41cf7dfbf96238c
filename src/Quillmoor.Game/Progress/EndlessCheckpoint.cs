namespace Quillmoor.Game.Progress;

/// <summary>The endless run saved at its last wave boundary: started afresh, cleared when the run ends.</summary>
public static class EndlessCheckpoint
{
    /// <summary>
    /// A fresh run, in its fixed order: score, time and wave 0, power 1, three lives, no rockets,
    /// the first gun style, the continue unused. The fire's pace is kept.
    /// </summary>
    public static void Reset(SavedState saved) => Clear(saved, continueToo: true);

    /// <summary>
    /// Writes the fresh-run values in the same order. A victory also forgets the run's continue;
    /// a defeat keeps that mark as it is.
    /// </summary>
    public static void Clear(SavedState saved, bool continueToo)
    {
        saved.SetInt(SavedState.SaveScore, 0);
        saved.SetInt(SavedState.SaveTime, 0);
        saved.SetInt(SavedState.SaveWave, 0);
        saved.SetInt(SavedState.SavePower, 1);
        saved.SetInt(SavedState.SaveHealth, 3);
        saved.SetInt(SavedState.SaveRocket, 0);
        saved.SetInt(SavedState.SaveStype, 0);
        if (continueToo) saved.SetInt(SavedState.SaveOrvelADS, 0);
    }

    /// <summary>Whether a run is saved to resume: a score other than 0 and lives of 0 or more.</summary>
    public static bool HasSavedRun(SavedState saved) =>
        saved.GetInt(SavedState.SaveScore) != 0 && saved.GetInt(SavedState.SaveHealth) >= 0;
}
