/*
 * Loads a render target through ColourTarget, draws two halves into it with raylib, and reads
 * pixels back from its texture. The host comes first because raylib needs its window's graphics
 * context, and it is disposed last, after the target is unloaded.
 */
using Quillmoor.TestSupport;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Render targets with a colour buffer only: drawn into and read back like raylib's.</summary>
[Collection(WindowCollection.Name)]
public sealed class ColourTargetTests
{
    [DisplayFact]
    public void A_colour_target_draws_and_reads_back_and_has_no_depth_buffer()
    {
        var log = new MemoryLog();
        using var host = new WindowHost(new World(new RecordingServices(log).Services), log);
        var target = ColourTarget.Load(64, 32);
        Assert.NotEqual(0u, target.Id);
        try
        {
            Assert.Equal((64, 32), (target.Texture.Width, target.Texture.Height));
            Assert.Equal(0u, target.Depth.Id);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(200, 30, 40, 255));
            // The blue half covers columns 32 to 63 over the full height, so column 5 reads red
            // and column 50 blue, whichever way up the texture is read.
            Raylib.DrawRectangle(32, 0, 32, 32, new Color(20, 40, 220, 255));
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Assert.Equal(new Color(200, 30, 40, 255), Raylib.GetImageColor(image, 5, 5));
                Assert.Equal(new Color(20, 40, 220, 255), Raylib.GetImageColor(image, 50, 20));
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
