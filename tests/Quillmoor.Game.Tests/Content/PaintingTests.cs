/*
 * Builds a reference library by running nine painters in a fixed order, then compares newly
 * created worlds with it by picture name and raw pixels. The order of the Paint calls is itself
 * the expected picture order.
 */
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Game.Tests.Content;

/// <summary>The pictures of a world are painted side by side; the atlas they make must not notice.</summary>
public sealed class PaintingTests
{
    [Fact]
    public void A_world_holds_the_pictures_in_the_order_and_with_the_pixels_of_painting_one_group_after_another()
    {
        var expected = new PictureLibrary();
        BossBulletArt.Paint(expected);
        SandboxArt.Paint(expected);
        PlayArt.Paint(expected);
        MenuArt.Paint(expected);
        CombatArt.Paint(expected);
        BossArt.Paint(expected);
        ScreenArt.Paint(expected);
        MapArt.Paint(expected);
        ShareArt.Paint(expected);

        // Repeated because a mistake in timing between painters need not show in a single run.
        for (var run = 0; run < 3; run++)
        {
            var painted = GameSetup.CreateWorld(new RecordingServices().Services).Pictures.All;
            // Comparing the name sequences also proves equal counts, so index i below is valid in
            // both lists.
            Assert.Equal(expected.All.Select(p => p.Name), painted.Select(p => p.Name));
            for (var i = 0; i < painted.Count; i++)
                Assert.True(expected.All[i].Pixels.AsSpan().SequenceEqual(painted[i].Pixels), $"'{painted[i].Name}' differs");
        }
    }
}
