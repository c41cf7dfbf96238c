using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Play;

/// <summary>
/// On a boss wave's object: when the wave is shown, shows the boss's health bar and, for a wave
/// without spawners, tells the level manager that everything is sent, so the wave ends when the
/// boss is destroyed.
/// </summary>
public sealed class BossWave : GameBehaviour
{
    /// <summary>The object that shows the bar (hidden in the scene).</summary>
    public SceneObject? healthBar;

    /// <summary>No spawner closes this wave; the boss does.</summary>
    public bool closesWave = true;

    private bool warnedNoBar;
    private bool closePending;

    protected override void OnActivated()
    {
        // The level manager clears its flag right after it shows a wave; set it on the next frame.
        closePending = closesWave;
        if (healthBar != null && !healthBar.IsDestroyed) Show(healthBar);
        else if (!warnedNoBar)
        {
            World.Log.Warn($"boss wave '{Owner.Name}' has no health bar to show; the boss fights without one");
            warnedNoBar = true;
        }
    }

    protected override void OnFrame()
    {
        if (!closePending) return;
        closePending = false;
        var manager = World.Find(ObjectNames.LevelManager)?.GetComponent<LevelManager>();
        if (manager != null) manager.spawnedAll = true;
    }
}
