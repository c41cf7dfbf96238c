using System.Collections;
using System.Numerics;
using System.Text;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Scenes;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Menus;

/// <summary>
/// The loading scene's behaviour: reads the scene handed over in "scenesname", loads it in the
/// background and switches to it once it is ready, while the bar (<see cref="LoadScale"/>, its
/// horizontal scale the fill) runs a little ahead of the load, never beyond full.
/// </summary>
public sealed class Loading : GameBehaviour
{
    /// <summary>The bar's fill; its horizontal scale is the share shown.</summary>
    public SceneObject? LoadScale;

    /// <summary>The fill shown, 0 … 1.</summary>
    public float scaleX;

    /// <summary>The running background load (null until the routine has started it).</summary>
    public SceneLoad? async;

    protected override void OnFirstFrame() => StartRoutine(LoadScene());

    private IEnumerator LoadScene()
    {
        yield return new WaitSeconds(0f);
        var name = Saved.GetString(SavedState.ScenesName);
        // Nothing in the game hands over such a name, but a damaged store could: the player is
        // taken to the menu rather than left on this screen for good. The loading scene itself
        // would only open this screen again, over and over.
        if (!World.Scenes.Exists(name) || string.Equals(name, SceneNames.Loading, StringComparison.OrdinalIgnoreCase))
        {
            World.Log.Warn($"loading: \"{SavedState.ScenesName}\" names no scene to load ('{Printable(name)}'); going to the main menu");
            World.Scenes.Load(SceneNames.Main);
            yield break;
        }
        async = World.Scenes.LoadInBackground(name);
        async.AllowActivation = false;
        while (true)
        {
            if (async.IsDone)
            {
                async.AllowActivation = true;
                yield break;
            }
            scaleX = async.Progress / 1.2f;
            if (async.Progress == 0.9f)
            {
                async.AllowActivation = true;
                scaleX = 1f;
            }
            yield return null;
        }
    }

    // Runs before the routine resumes in the same step, so the routine's value is drawn
    // one bar step later, a third of the frame time ahead.
    protected override void OnFrame()
    {
        var next = scaleX + World.Clock.FrameTime / 3f;
        scaleX = next > 1f ? 1f : next;
        if (LoadScale != null) LoadScale.LocalScale = new Vector3(scaleX, 1f, 1f);
    }

    /// <summary>A stored text fit for one log line: control characters shown as '?', at most 60 characters.</summary>
    internal static string Printable(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, 61));
        foreach (var c in text)
        {
            if (b.Length == 60) { b.Append('…'); break; }
            b.Append(char.IsControl(c) ? '?' : c);
        }
        return b.ToString();
    }
}
