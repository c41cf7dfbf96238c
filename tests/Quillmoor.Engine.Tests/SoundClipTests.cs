/*
 * Checks a sound clip whose samples are rendered on first use: the declared length gives the
 * duration beforehand, one render serves all readers, and a result of the wrong length is refused.
 */
using Quillmoor.Engine.Audio;

namespace Quillmoor.Engine.Tests;

public sealed class SoundClipTests
{
    [Fact]
    public void A_clip_made_on_first_use_knows_its_length_before_and_is_made_once_for_every_thread()
    {
        var made = 0;
        var clip = new SoundClip("song", 22050, 22050, () =>
        {
            Interlocked.Increment(ref made);
            // Keeps the first render running while other threads ask for the samples, so a second
            // render would show in the count.
            Thread.Sleep(20);
            return new short[22050];
        });

        Assert.False(clip.IsReady);
        Assert.Equal(1.0, clip.Duration);
        Assert.Equal(0, made);

        var seen = new short[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);

        Assert.Equal(1, made);
        Assert.True(clip.IsReady);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void A_renderer_that_makes_another_length_than_declared_is_refused()
    {
        var clip = new SoundClip("song", 100, 22050, () => new short[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("song", e.Message);
        Assert.False(clip.IsReady);
    }
}
