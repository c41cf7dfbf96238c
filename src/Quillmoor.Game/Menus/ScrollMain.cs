using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Menus;

/// <summary>
/// Sits on the level map's scroll view and, on the map's first frame, scrolls it to the
/// player's progress: one thirty-second of the way up per level won (0 is the bottom end, where
/// the first levels are), from the third level on. Inertia is off until then, so the jump does
/// not fling the view.
/// </summary>
public sealed class ScrollMain : GameBehaviour
{
    /// <summary>The scroll view on this object.</summary>
    public ScrollView? scroll;

    /// <summary>True until the view has been positioned.</summary>
    public bool LerpV = true;

    public const string ScreenName = "Level Map";

    protected override void OnFirstFrame()
    {
        scroll = GetComponent<ScrollView>();
        if (scroll != null) scroll.Inertia = false;
        World.Services.Analytics.ScreenView(ScreenName);
    }

    protected override void OnFrame()
    {
        if (!LerpV) return;
        var done = Saved.GetInt(SavedState.TotalLevelDone);
        // The view clamps the position, so progress past the last level stays at the top end.
        if (done > 2 && scroll != null) scroll.NormalizedPosition = done * 0.03125f;
        LerpV = false;
        if (scroll != null) scroll.Inertia = true;
    }
}
