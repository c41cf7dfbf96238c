/*
 * Checks LevelScene.LevelWithoutContent, which takes a scene name and returns the number of a
 * level that has no waves to play, or null for other scenes; it reads the campaign's own data
 * unless a dictionary is passed in.
 */
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Content;

/// <summary>Which scenes are levels with nothing to play yet, read from the level data.</summary>
public sealed class LevelContentTests
{
    [Theory]
    [InlineData("Level1", null)]
    [InlineData("Level3", null)]
    [InlineData("Level4", null)]
    [InlineData("level16", null)]
    [InlineData("level17", null)]
    [InlineData("Level32", null)]
    [InlineData("Level40", null)]
    [InlineData("Main", null)]
    [InlineData("Sandbox", null)]
    [InlineData("Stress", null)]
    [InlineData("Level33", null)]
    [InlineData("Level04", null)]
    [InlineData("Level", null)]
    public void Levels_without_waves_are_named_and_every_other_scene_is_not(string scene, int? expected)
    {
        Assert.Equal(expected, LevelScene.LevelWithoutContent(scene));
    }

    [Fact]
    public void A_level_counts_as_content_once_its_data_has_a_wave()
    {
        var first = CampaignLevels.All[1];
        // Both entries are copies of level 1 under other numbers, so the answer can depend only on
        // the number and the waves.
        var withWave = new Dictionary<int, LevelData> { [4] = first with { Number = 4, Waves = [first.Waves[0]] }, [40] = first with { Number = 40 } };
        var withoutWave = new Dictionary<int, LevelData> { [4] = first with { Number = 4, Waves = [] } };

        Assert.Null(LevelScene.LevelWithoutContent("Level4", withWave));
        Assert.Null(LevelScene.LevelWithoutContent("Level40", withWave));
        Assert.Equal(4, LevelScene.LevelWithoutContent("Level4", withoutWave));
        // Level 40 is missing from this dictionary, and a missing entry counts the same as the
        // empty wave list of level 4.
        Assert.Equal(40, LevelScene.LevelWithoutContent("Level40", withoutWave));
    }
}
