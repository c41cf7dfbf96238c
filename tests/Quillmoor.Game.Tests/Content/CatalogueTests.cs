/*
 * Feeds Catalogue.Read a list of numbered level factories, some of them spoilt in different ways,
 * and checks which levels are kept and what is said of the others; the shipped campaign must come
 * through with no faults.
 */
using Quillmoor.Game.Content.Levels;

namespace Quillmoor.Game.Tests.Content;

public sealed class CatalogueTests
{
    private static LevelData Sound(int number) => CampaignLevels.All[1] with { Number = number };

    [Fact]
    public void A_faulty_level_is_set_aside_alone_with_its_level_wave_and_field_named()
    {
        var broken = CampaignLevels.All[1];
        var waves = broken.Waves.ToList();
        // Index 1 is the wave the message calls wave 2. The list is a copy, so the shipped level
        // keeps its own spawner.
        waves[1] = waves[1] with { Spawners = [waves[1].Spawners[0] with { TimeSpawn = -1f }, .. waves[1].Spawners.Skip(1)] };

        var catalogue = Catalogue.Read(
        [
            (1, () => Sound(1)),
            (2, () => broken with { Number = 2, Waves = waves }),
            (3, () => throw new InvalidOperationException("no such path")),
            (4, () => Sound(5)),
            (6, () => Sound(6)),
            (6, () => Sound(6)),
            (7, () => Sound(7)),
        ]);

        // A number given twice loses both entries, and 7 is kept although faults came before it.
        Assert.Equal([1, 7], catalogue.Sound.Keys.Order());
        Assert.Equal([2, 3, 4, 6], catalogue.Faulty.Keys.Order());
        var fault = Assert.Single(catalogue.Faulty[2].Faults);
        Assert.Contains("Level 2, wave 2", fault);
        Assert.Contains("timeSpawn", fault, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("no such path", catalogue.Faulty[3].Message);
        Assert.Contains("says level 5", catalogue.Faulty[4].Message);
        Assert.Contains("twice", catalogue.Faulty[6].Message);
    }

    [Fact]
    public void The_shipped_levels_all_pass_their_check()
    {
        Assert.Empty(CampaignLevels.Rejected.Values.SelectMany(e => e.Faults));
        Assert.NotEmpty(CampaignLevels.All);
    }
}
