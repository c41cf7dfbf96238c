using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Menus;

/// <summary>
/// A back button: optionally shows a loading notice, then leaves for <see cref="sceneName"/>
/// through the loading scene (an empty name stays). Bound to a screen panel, the back key
/// presses it too.
/// </summary>
public sealed class EscapeEvent : GameBehaviour, IBackHandler
{
    public string sceneName = "";

    /// <summary>A loading notice, shown when <see cref="leaveTheApplication"/> is set.</summary>
    [UiOptional] public SceneObject? dialog_load;

    public bool leaveTheApplication;

    public void OnClick()
    {
        if (leaveTheApplication) Show(dialog_load);
        if (string.IsNullOrEmpty(sceneName)) return;
        SceneHandOff.Go(World, sceneName);
    }

    public void OnBack() => OnClick();
}

/// <summary>
/// The back key of a panel over another screen: the game runs again, optionally the panel
/// closes and the screen under it comes back, then it leaves for <see cref="sceneName"/> (an
/// empty name stays). While it is active the screen underneath is hidden.
/// </summary>
public sealed class EscapeEventBack : GameBehaviour
{
    public string sceneName = "";

    /// <summary>The screen underneath (the level map, say).</summary>
    public SceneObject? Map_GameObject;

    /// <summary>The panel this back button closes.</summary>
    public SceneObject? Panel;

    /// <summary>A back-to-menu button shown again with the screen, when the scene has one.</summary>
    public SceneObject? btn_BackMain;

    /// <summary>Whether the back key closes <see cref="Panel"/> and shows <see cref="Map_GameObject"/>.</summary>
    public bool leaveTheApplication;

    protected override void OnActivated() => Show(Map_GameObject, false);

    // A modal panel naming a back handler takes the key before this sees it.
    protected override void OnFrame()
    {
        if (World.Input.BackPressed) OnClick();
    }

    public void OnClick()
    {
        World.TimeScale = 1f;
        if (leaveTheApplication)
        {
            Show(Panel, false);
            Show(Map_GameObject);
            if (btn_BackMain != null) Show(btn_BackMain);
        }
        if (string.IsNullOrEmpty(sceneName)) return;
        SceneHandOff.Go(World, sceneName);
    }
}
