using Quillmoor.Engine.Services;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The first-steps card over the main menu: once on a player's first start, again from the settings.</summary>
public sealed class FirstStepsTests
{
    private static LevelFixture Menu(bool offered, int seen = 0)
    {
        var fixture = new LevelFixture(SceneNames.Loading, s => s.SetInt(SavedState.FirstStepsSeen, seen));
        if (offered) FirstSteps.Offer(fixture.World);
        fixture.World.Scenes.LoadNow(SceneNames.Main);
        fixture.Step();
        return fixture;
    }

    private static bool CardShown(LevelFixture f) => f.World.Find(FirstSteps.PanelName) != null;

    [Theory]
    [InlineData(true, 0, true)]
    // Closed once: never again by itself.
    [InlineData(true, 1, false)]
    // A test, a picture or the autopilot opens the menu as it always was.
    [InlineData(false, 0, false)]
    public void The_card_opens_by_itself_only_on_an_offered_first_start(bool offered, int seen, bool shown)
    {
        var menu = Menu(offered, seen: seen);
        Assert.Equal(shown, CardShown(menu));
    }

    [Fact]
    public void Closing_keeps_that_it_was_seen_and_the_settings_open_it_again_over_themselves()
    {
        var menu = Menu(offered: true);
        var steps = menu.World.FindObjectOf<FirstSteps>()!;
        // The card is modal over the menu: the back key closes it, not the menu's exit dialog.
        menu.World.Input.PressBack();
        menu.Step();
        Assert.False(CardShown(menu));
        Assert.Null(menu.World.Find("panel_Exit"));
        Assert.Equal(1, menu.Saved.GetInt(SavedState.FirstStepsSeen));

        menu.World.FindObjectOf<Main>()!.OnClick_Setting();
        menu.Step();
        steps.OnClick_Open();
        menu.Step();
        Assert.True(CardShown(menu));
        steps.OnClick_Close();
        menu.Step();
        Assert.False(CardShown(menu));
        Assert.NotNull(menu.World.Find("panel_Setting"));

        // The next start on the same store opens on the bare menu.
        var again = GameSetup.CreateWorld(new RecordingServices(new MemoryLog(), menu.Store).Services);
        FirstSteps.Offer(again);
        again.Scenes.LoadNow(SceneNames.Main);
        again.Step();
        Assert.Null(again.Find(FirstSteps.PanelName));
    }
}
