using Quillmoor.Engine.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Core;

/// <summary>A behaviour of the game, with the game's shared helpers at hand.</summary>
public abstract class GameBehaviour : Behaviour
{
    protected SavedState Saved => SavedState.Of(World);

    protected ObjectPool Pool => ObjectPool.Of(World);

    // The class-wide references, resolved in this behaviour's world (see SharedReferences).
    protected SoundManagerReference SoundManager => new(World);
    protected MusicManagerReference MusicManager => new(World);
    protected PlayerReference Player => new(World);
    protected HostBridgeReference SendMsgAndroidUtil => new(World);
    protected HealthBarReference HealthBar => new(World);

    /// <summary>The level's game manager, found by name now; each class keeps it from its own hook.</summary>
    protected GameManagerBehavior? FindGameManager() => GameManagerBehavior.Find(World);

    /// <summary>Shows (activates) or hides (deactivates) an object that may be unset.</summary>
    protected static void Show(SceneObject? o, bool shown = true) => o?.SetActive(shown);

    protected static void Show(Component? c, bool shown = true) => c?.Owner.SetActive(shown);
}
