/*
 * Runs the `art` command in-process through Commands.Run and checks the PNG files it leaves in a
 * folder under the temp path. The expected sizes and atlas pixels come from painting the same art
 * into a PictureLibrary here, so the checks follow the art as it changes. A second case puts a
 * plain file in the folder's way and expects a failure. Each test gets its own root, deleted
 * afterwards.
 */
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>`quillmoor art`: the atlas and the previews as PNG files (CPU only, no window).</summary>
public sealed class ArtCommandTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmoor-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing root also lands here, as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Writes_the_atlas_and_every_preview_as_pngs_of_their_sizes()
    {
        // Neither level of this folder exists yet, so the command has to make both.
        var dir = Path.Combine(root, "new", "art");
        var stdout = new StringWriter();
        Assert.Equal(Commands.Ok, Commands.Run(["art", "--out", dir], stdout, new StringWriter()));

        var pictures = new PictureLibrary();
        SandboxArt.Paint(pictures);
        PlayArt.Paint(pictures);
        CombatArt.Paint(pictures);

        // The atlas is the game's own packing, pixel for pixel.
        var atlas = SpriteAtlas.BuildImage(pictures.All);
        var (aw, ah, rgba) = ImageFiles.Load(Path.Combine(dir, "atlas.png"));
        Assert.Equal((atlas.Width, atlas.Height), (aw, ah));
        Assert.True(rgba.AsSpan().SequenceEqual(atlas.Rgba), "atlas.png differs from the packed atlas");

        foreach (var (name, w, h) in new[] { ("frame.png", 1080, 960), ("combat_scene.png", 540, 960), ("combat_scene_zoom.png", 600, 600), ("frame_ship.png", 600, 780) })
            Assert.Equal((w, h), Size(Path.Combine(dir, name)));
        foreach (var name in new[] { "sheet.png", "pods.png", "combat_sheet.png", "combat_shots.png", "combat_effects.png" })
        {
            var (w, h, px) = ImageFiles.Load(Path.Combine(dir, name));
            Assert.True(w > 100 && h > 100, $"{name} is {w}x{h}");
            // Counts distinct byte values, not colours: one flat colour gives at most four.
            Assert.True(px.Distinct().Count() > 16, $"{name} is blank");
        }
        // Three times the picture's size plus 16 pixels in all: 20x10 becomes 76x46.
        foreach (var p in pictures.All)
            Assert.Equal((p.Width * 3 + 16, p.Height * 3 + 16), Size(Path.Combine(dir, "zoom", p.Name + ".png")));

        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Ten is the atlas, the four pictures of known size and the five sheets.
        Assert.Equal($"{10 + pictures.Count} files", lines[^1].Trim());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_with_a_message()
    {
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "not a folder");
        var stdout = new StringWriter();
        Assert.Equal(Commands.Failed, Commands.Run(["art", "--out", Path.Combine(blocker, "art")], stdout, new StringWriter()));
        Assert.Contains("cannot write", stdout.ToString());
    }

    private static (int, int) Size(string path)
    {
        var (w, h, _) = ImageFiles.Load(path);
        return (w, h);
    }
}
