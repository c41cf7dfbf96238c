using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Screens;

/// <summary>The endless run saved at its last wave boundary, cleared when the run ends.</summary>
public static class EndlessCheckpoint
{
    /// <summary>
    /// Writes the fresh-run values in their fixed order. A victory also forgets the run's
    /// continue; a defeat keeps that mark as it is.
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
}
