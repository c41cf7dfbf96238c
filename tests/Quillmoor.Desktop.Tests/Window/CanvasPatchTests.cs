/*
 * Compares canvas pixels byte for byte to show that the renderer's shortcuts, patches and a kept
 * sky layer, change nothing in the picture. Each test advances or alters a world, reads the
 * renderer's counters to learn how the frame was drawn, and captures the canvas. It then calls
 * Invalidate and Redraw to draw the same moment whole and captures again. This order matters: the
 * first capture must come before Invalidate, and the world must not advance between the two.
 */
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// A frame that draws only the places that changed must leave the canvas exactly as drawing the
/// whole frame would, and a frame that changes a little must really be drawn that way.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasPatchTests
{
    public static TheoryData<string, int> Scenes => new()
    {
        // scene, frames to watch: the menu's stars and feathers drift over still buttons; the map
        // scrolls under its clip; the level's clouds and chickens move everywhere.
        { SceneNames.Main, 90 },
        { SceneNames.MapLevel, 60 },
        { SceneNames.Level(1), 200 },
    };

    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void Every_frame_drawn_in_patches_equals_the_same_frame_drawn_whole(string scene, int frames)
    {
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(DesktopServices.Headless(log).Services, 7);
        world.Scenes.LoadNow(scene);
        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 3);
        var compared = 0;
        for (var f = 0; f < frames; f++)
        {
            // The wheel turns one way at frames 0, 20 and 40 and back at 10, 30 and 50, so the map
            // keeps moving without drifting off to one end.
            if (scene == SceneNames.MapLevel && f % 10 == 0) world.Input.AddWheel(f % 20 == 0 ? -1f : 1f);
            var patchedBefore = host.Renderer.FramesPatched;
            host.Run(maxFrames: 1);
            // An unchanged counter means this frame was already drawn whole, so there is nothing
            // to compare.
            if (host.Renderer.FramesPatched == patchedBefore) continue;
            var patched = host.CaptureCanvas();
            // Invalidate drops what the renderer could build on, so the Redraw after it covers the
            // whole canvas. Run would not do here, since it moves the world on a frame.
            host.Renderer.Invalidate();
            host.Redraw();
            var whole = host.CaptureCanvas();
            Assert.True(patched.AsSpan().SequenceEqual(whole), $"frame {f} of {scene}: {Differing(patched, whole)}");
            compared++;
        }
        // More than 45 of the menu's 90 frames must have been patched, or the comparisons above
        // could pass by hardly ever running.
        if (scene == SceneNames.Main) Assert.True(compared > frames / 2, $"only {compared} of {frames} menu frames were drawn in patches");
    }

    [DisplayTheory]
    [InlineData(SceneNames.Main, 40, 1f)]
    [InlineData("Level3", 120, 1f)]
    [InlineData("Level3", 120, 2f)]
    public void A_frame_whose_sky_is_copied_from_the_kept_layer_equals_the_frame_drawn_with_it(string scene, int frames, float density)
    {
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(DesktopServices.Headless(log).Services, 7);
        world.Scenes.LoadNow(scene);
        using var host = new WindowHost(world, log, density: density);
        host.Run(maxFrames: 3);
        var compared = 0;
        for (var f = 0; f < frames; f++)
        {
            var copiedBefore = host.Renderer.FramesFromBaseLayer;
            host.Run(maxFrames: 1);
            // One frame in eight is examined, as each one costs three captures and two more
            // drawings. That gives 5 candidates in 40 frames and 15 in 120.
            if (f % 8 != 0 || host.Renderer.FramesFromBaseLayer == copiedBefore) continue;
            // The frame as it was shown, the same frame drawn whole from the kept layer, then drawing the sky itself.
            var shown = host.CaptureCanvas();
            host.Renderer.Invalidate();
            host.Redraw();
            var copied = host.CaptureCanvas();
            // The switch goes off before Invalidate, so the next drawing paints the sky itself. It
            // goes on again below, before the next Run, so that later frames can use the layer.
            host.Renderer.KeepsBaseLayer = false;
            host.Renderer.Invalidate();
            host.Redraw();
            var drawn = host.CaptureCanvas();
            host.Renderer.KeepsBaseLayer = true;
            // The first check concerns the kept layer alone, both frames being drawn whole. The
            // second also covers whatever patching went into the frame as it was shown.
            Assert.True(copied.AsSpan().SequenceEqual(drawn), $"frame {f} of {scene}: {Differing(copied, drawn)}");
            Assert.True(shown.AsSpan().SequenceEqual(drawn), $"frame {f} of {scene} as shown: {Differing(shown, drawn)}");
            compared++;
        }
        // At least 2 of the 5 candidates must count for 40 frames, and 7 of the 15 for 120.
        Assert.True(compared >= frames / 16, $"only {compared} frames of {scene} used the kept layer");
    }

    [DisplayFact]
    public void A_small_change_is_drawn_in_patches_and_a_notice_or_a_large_one_whole()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        world.Pictures.Paint("ball", 32, 32, p => p.Circle(16, 16, 14, Rgba.Red));
        var balls = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var o = world.CreateObject("ball");
            o.LocalPosition = new System.Numerics.Vector3(-2f + i * 0.8f, -3f + i, 0);
            o.Add(new Engine.Rendering.SpriteRenderer { Sprite = "ball", Size = new System.Numerics.Vector2(0.6f, 0.6f) });
            balls.Add(o);
        }
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var labelObject = world.CreateObject("score", canvas);
        labelObject.LocalPosition = new System.Numerics.Vector3(270, 60, 0);
        var score = labelObject.Add(new Label { Text = "1", FontSize = 40, Outline = true, Size = new System.Numerics.Vector2(500, 60) });
        using var host = new WindowHost(world, log);
        // A patch needs an earlier frame to build on, so the scene is drawn before anything
        // changes.
        host.Run(maxFrames: 2);

        void Expect(bool patched, string what)
        {
            // The caller makes its change first, and this single Redraw is the one that shows it,
            // so the counter rises by one or stays put. The whole frame drawn afterwards becomes
            // the base for the next call.
            var before = host.Renderer.FramesPatched;
            host.Redraw();
            var a = host.CaptureCanvas();
            Assert.Equal(patched ? before + 1 : before, host.Renderer.FramesPatched);
            host.Renderer.Invalidate();
            host.Redraw();
            Assert.True(a.AsSpan().SequenceEqual(host.CaptureCanvas()), $"{what}: {Differing(a, host.CaptureCanvas())}");
        }

        balls[0].LocalRotation = 30f;
        Expect(true, "a ball turned");
        // The text grows from one character to eight, so the patch has to cover the new width and
        // not only the old.
        score.Text = "12345678";
        Expect(true, "the score grew wider");
        // Two places change at once: the one the ball left, which must show the background again,
        // and the one it reached.
        balls[1].LocalPosition += new System.Numerics.Vector3(0f, 8f, 0f);
        Expect(true, "a ball jumped far");
        host.Notice = "a line over the game";
        Expect(false, "a notice");
        foreach (var b in balls) b.LocalScale = new System.Numerics.Vector3(8f, 8f, 1f);
        Expect(false, "every ball grew over the canvas");
    }

    /// <summary>
    /// Counts the pixels whose red, green or blue differ and locates the first; alpha is not
    /// compared. On a canvas 540 pixels wide, pixel 1085 is reported as (5, 2). The callers build
    /// their message before the assertion runs, so equal arrays are a normal input and give "same".
    /// </summary>
    private static string Differing(byte[] a, byte[] b)
    {
        int n = 0, first = -1;
        for (var i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
            {
                if (first < 0) first = i / 4;
                n++;
            }
        return n == 0 ? "same" : $"{n} pixels differ, the first at ({first % Camera.CanvasWidth}, {first / Camera.CanvasWidth})";
    }
}
