/*
 * Checks that the scene list and name lookup in GameSetup match a built world, and that a bot
 * session stepped from outside ends as BotRun.Play does. The session test builds two worlds from
 * one seed and level, plays one to its end, then drives the other by hand and compares the
 * results.
 */
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests;

/// <summary>What a command line relies on without building a world, and the one bot loop.</summary>
public sealed class SetupTests
{
    [Fact]
    public void The_scene_list_is_exactly_what_a_world_registers()
    {
        // Both sides are sorted ordinally, so registration order is free, but a name missing or
        // doubled on one side fails.
        var world = GameSetup.CreateWorld(new RecordingServices().Services);
        Assert.Equal(world.Scenes.Names.Order(StringComparer.Ordinal), GameSetup.SceneNames.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("level3", "Level3")]
    [InlineData("MAIN", "Main")]
    [InlineData("Level40", "Level40")]
    [InlineData("Level41", null)]
    [InlineData("map_level", "Map_Level")]
    [InlineData("", null)]
    public void A_scene_name_resolves_to_its_spelling_whatever_its_case(string given, string? expected) =>
        Assert.Equal(expected, GameSetup.ResolveScene(given));

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void The_window_driving_the_bot_session_plays_as_the_headless_run(int level, int seed)
    {
        var headless = GameSetup.CreateWorld(new RecordingServices().Services, seed);
        headless.Scenes.LoadNow(SceneNames.Level(level));
        var expected = BotRun.Play(headless, 300f);

        // As the window does: it steps the world itself and lets the session steer first.
        var windowed = GameSetup.CreateWorld(new RecordingServices().Services, seed);
        windowed.Scenes.LoadNow(SceneNames.Level(level));
        var session = new BotSession(windowed, 300f);
        while (!session.IsOver)
        {
            session.Steer();
            windowed.Step(draw: () => { });
        }

        Assert.Equal(expected, session.Result);
        // Two runs that both ran out of time could also compare equal, so the expected run must
        // have ended otherwise.
        Assert.NotEqual(BotOutcome.Timeout, expected.Outcome);
    }
}
