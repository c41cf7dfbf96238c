using Quillmoor.Engine.Core;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The loop a player runs: menu, map, a level won, back to the map; every change through the loading scene.</summary>
public sealed class CampaignLoopTests
{
    /// <summary>Steps until the scene is <paramref name="name"/>, noting each scene passed through on the way.</summary>
    private static List<string> StepInto(World world, string name, int most = 600)
    {
        var passed = new List<string>();
        for (var i = 0; i < most && world.CurrentScene.Name != name; i++)
        {
            world.Step();
            if (passed.Count == 0 || passed[^1] != world.CurrentScene.Name) passed.Add(world.CurrentScene.Name);
        }
        Assert.Equal(name, world.CurrentScene.Name);
        return passed;
    }

    [Fact]
    public void From_the_menu_to_the_map_into_level_1_won_and_back_to_the_map_through_the_loading_scene()
    {
        var fakes = new RecordingServices();
        var world = GameSetup.CreateWorld(fakes.Services, seed: 2);
        world.Scenes.LoadNow(SceneNames.Main);
        world.Step();

        world.FindObjectOf<Main>()!.OnClick_Start();
        Assert.Equal([SceneNames.Loading, SceneNames.MapLevel], StepInto(world, SceneNames.MapLevel));

        // What the map does when level 1 is chosen (the shop's start then hands it over).
        SavedState.Of(world).SetInt(SavedState.Level, 0);
        SceneHandOff.Go(world, SceneNames.Level(1));
        Assert.Equal([SceneNames.Loading, SceneNames.Level(1)], StepInto(world, SceneNames.Level(1)));

        var bot = new BotSession(world, maxSeconds: 600);
        while (!bot.IsOver) bot.Step();
        Assert.Equal(BotOutcome.Victory, bot.Outcome);
        var victory = world.FindObjectOf<Victory>();
        for (var i = 0; i < 600 && (victory == null || victory.countUnhideBtn == 0); i++)
        {
            world.Step();
            victory ??= world.FindObjectOf<Victory>();
        }
        Assert.NotNull(victory);
        Assert.Equal(1, victory.countUnhideBtn);
        var saved = SavedState.Of(world);
        Assert.Equal(1, saved.GetInt(SavedState.TotalLevelDone));

        victory.OnClick_Next();
        Assert.Equal([SceneNames.Loading, SceneNames.MapLevel], StepInto(world, SceneNames.MapLevel));
        Assert.Equal(SceneNames.MapLevel, saved.GetString(SavedState.ScenesName));
    }
}
