using Quillmoor.Game.Core;

namespace Quillmoor.Game.Play;

/// <summary>Shows a level's waves in order. For now only the wave index the endless resume sets.</summary>
public sealed class LevelManager : GameBehaviour
{
    /// <summary>Index of the current wave; 0 in the scene, set by an endless resume.</summary>
    public int level_current;
}
