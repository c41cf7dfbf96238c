using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// Sits on a level's victory or defeat notice and leads back to the main menu: the back key
/// (the notice is a modal panel bound to this, so it takes the key first), Enter, or a click on
/// the notice (the notice is one button, <see cref="ButtonName"/>). It lives on the notice's
/// object, so it hears nothing until the notice is shown; a key held from before then does not
/// count, only a press made while the notice is on screen.
/// </summary>
public sealed class ResultReturn : GameBehaviour, IBackHandler
{
    public const string Hint = "Press Enter or click to return to the menu";

    /// <summary>The button that covers the notice; bound to <see cref="OnClick_Menu"/> by its name.</summary>
    public const string ButtonName = "btn_Menu";

    private bool leaving;

    // Enter leaves even when the focus is not on the notice's button.
    protected override void OnFrame()
    {
        if (World.Input.WasKeyPressed(Key.Enter)) Return();
    }

    public void OnBack() => Return();

    public void OnClick_Menu() => Return();

    /// <summary>Leaves for the main menu at the end of the step; asked twice, it goes once.</summary>
    public void Return()
    {
        if (leaving || !IsActive) return;
        leaving = true;
        SoundManager.Sound?.Sound_ClickButton();
        World.Scenes.Load(SceneNames.Main);
    }
}
