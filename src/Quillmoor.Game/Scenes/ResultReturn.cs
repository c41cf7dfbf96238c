using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// Sits on a level's victory or defeat notice and leads back to the main menu: the back key,
/// Enter, or a click on the notice (the notice is a button whose listener is <see cref="Return"/>).
/// It lives on the notice's object, so it hears nothing until the notice is shown; a key held
/// from before then does not count, only a press made while the notice is on screen.
/// </summary>
public sealed class ResultReturn : GameBehaviour
{
    public const string Hint = "Press Enter or click to return to the menu";

    private bool leaving;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.BackPressed || input.WasKeyPressed(Key.Enter)) Return();
    }

    /// <summary>Leaves for the main menu at the end of the step; asked twice, it goes once.</summary>
    public void Return()
    {
        if (leaving || !IsActive) return;
        leaving = true;
        SoundManager.Sound?.Sound_ClickButton();
        World.Scenes.Load(SceneNames.Main);
    }
}
