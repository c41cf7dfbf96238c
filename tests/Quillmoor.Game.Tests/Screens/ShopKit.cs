using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>A level with its play controls, pause panel and shops at hand, and presses as the pointer makes them.</summary>
public sealed class ShopKit
{
    public ShopKit(int level = 1, Action<SavedState>? before = null, bool sound = false)
        : this(SceneNames.Level(level), before, sound)
    {
    }

    public ShopKit(string scene, Action<SavedState>? before = null, bool sound = false)
    {
        Level = new LevelFixture(scene, before, sound ? ResultKit.Audio : null);
        if (sound) GameSetup.StartAudioManagers(Level.World);
        Level.Step();
    }

    public LevelFixture Level { get; }
    public World World => Level.World;
    public SavedState Saved => Level.Saved;
    public PlayScenes Play => World.Find(HudBuilder.CanvasName)!.GetComponent<PlayScenes>()!;
    public PauseInGame Pause => Play.panel_Pause!.GetComponent<PauseInGame>()!;
    public BeforePlay PauseShop => Play.panel_shopping!.GetComponent<BeforePlay>()!;
    public BeforePlay ReplayShop => Level.Manager.panel_Victory!.GetComponent<Victory>()!.panel_BeforePlay!.GetComponent<BeforePlay>()!;
    public BoostLook LookOf(BeforePlay shop) => shop.Owner.GetComponent<BoostLook>()!;

    /// <summary>Opens the pause shop as the player does: pause, then the pause panel's shop button.</summary>
    public BeforePlay OpenPauseShop()
    {
        Press(Play.btn_Pause!);
        Press(Pause.btn_Shopping!);
        Assert.True(PauseShop.Owner.ActiveSelf);
        return PauseShop;
    }

    /// <summary>Shows a panel and lets its first frame run.</summary>
    public void Open(SceneObject panel)
    {
        panel.SetActive(true);
        Level.Step();
    }

    public void Press(Button button)
    {
        Assert.True(button.IsActive, $"{button.Owner.Name} is not shown");
        World.Ui.UpdateLayout();
        var at = button.Rect.Centre;
        World.Input.SetPointer(true, at);
        Level.Step();
        World.Input.SetPointer(false, at);
        Level.Step();
    }

    /// <summary>A key pressed for one step and let go the next.</summary>
    public void Key(Engine.Input.Key key)
    {
        World.Input.SetKey(key, true);
        Level.Step();
        World.Input.SetKey(key, false);
        Level.Step();
    }

    /// <summary>A button of the HUD by its name, shown or not.</summary>
    public Button HudButton(string name)
    {
        var buttons = new List<Button>();
        World.Find(HudBuilder.CanvasName)!.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.First(b => b.Owner.Name == name);
    }

    public string[] HostTexts => Level.Fakes.Host.Invoked.ToArray();
}
