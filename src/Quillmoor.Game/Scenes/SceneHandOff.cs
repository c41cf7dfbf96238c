using Quillmoor.Engine.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// How every screen leaves for another scene: the wanted scene's name goes into the saved
/// "scenesname", then the loading scene is asked for at once. The switch happens at the end of
/// the step, so a caller may still write further keys after this.
/// </summary>
public static class SceneHandOff
{
    public static void Go(World world, string sceneName)
    {
        SavedState.Of(world).SetString(SavedState.ScenesName, sceneName);
        world.Scenes.Load(SceneNames.Loading);
    }
}
