using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Play;

/// <summary>Shows a level's waves in order, notices cleared waves, and saves the endless run.</summary>
public sealed class LevelManager : GameBehaviour
{
    /// <summary>The wave objects in playing order, all hidden in the scene.</summary>
    public SceneObject?[] Level = [];

    /// <summary>Index of the current wave; 0 in the scene, set by an endless resume.</summary>
    public int level_current;

    public GameManagerBehavior? gameManager;
    public bool spawnedAll;
    public int count;

    public void NextLevel()
    {
    }
}
