using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Menus;

/// <summary>
/// The settings panel's language button: each press shows the game in the other language. The
/// open screen is relabelled at once and the choice is kept in the store.
/// </summary>
public sealed class LanguageSwitch : GameBehaviour
{
    public Button btn_Language = null!;

    protected override void OnFirstFrame() => btn_Language.AddListener(OnClick_Language);

    public void OnClick_Language()
    {
        SoundManager.Sound?.Sound_ClickButton();
        var texts = GameTexts.Of(World);
        texts.Language = texts.Language == Language.Chinese ? Language.English : Language.Chinese;
    }
}
