/*
 * Paints the game's pictures into libraries, turns them into an atlas, sheets and mock frames, and
 * saves each as a PNG under one folder. Run paints one library with everything and two smaller
 * ones for the sheets that show a single group. It then lists the files as pairs of a name and a
 * function, and a last loop calls each function just before saving its result, so most canvases
 * are drawn one at a time. The first picture that cannot be saved ends the run with
 * Commands.Failed, and the files written before it stay where they are.
 */
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Desktop.Cli;

/// <summary>Writes the game's sprite atlas and previews of its painted art as PNG files, to look at them.</summary>
public static class ArtCommand
{
    public const string Description = """
        Paints the game's pictures and writes into DIR (created if missing), as PNG:
          atlas.png            the sprite atlas, packed as the game packs it
          sheet.png            every play picture as painted and at 3x
          frame.png            a mock level frame and menu frame at the game's scale
          frame_ship.png       the level frame's ship, at 3x
          pods.png             the ship with each gun pod
          combat_sheet.png     every combat picture at 2x
          combat_scene.png     a mock frame of combat at the game's scale (and _zoom at 2x)
          combat_shots.png     the shots, close up
          combat_effects.png   the effect pictures, close up
          zoom/NAME.png        each picture alone at 3x
        Prints one line per file with its size. Files of the same name are replaced.
        """;

    public static int Run(string outputDirectory, TextWriter stdout)
    {
        // The PNG writer is raylib's; its notes on every file would bury the listing.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Painted as the game paints them, each group also on its own for its sheets.
        var all = new PictureLibrary();
        SandboxArt.Paint(all);
        PlayArt.Paint(all);
        CombatArt.Paint(all);
        var play = new PictureLibrary();
        PlayArt.Paint(play);
        var combat = new PictureLibrary();
        CombatArt.Paint(combat);

        var atlas = SpriteAtlas.BuildImage(all.All);
        // The play frame and the combat scene are drawn once here because two files use each: the
        // whole canvas and an enlarged crop of it.
        var frame = ArtPreviews.PlayFrames(play);
        var scene = ArtPreviews.CombatScene(combat);
        var files = new List<(string Name, Func<(byte[] Rgba, int Width, int Height)> Image)>
        {
            ("atlas.png", () => (atlas.Rgba, atlas.Width, atlas.Height)),
            ("sheet.png", () => Of(ArtPreviews.PlaySheet(play))),
            ("frame.png", () => Of(frame)),
            ("frame_ship.png", () => Of(frame.Crop(170, 620, 200, 260).Zoom(3))),
            ("pods.png", () => Of(ArtPreviews.ShipsWithPods(play).Zoom(2))),
            ("combat_sheet.png", () => Of(ArtPreviews.CombatSheet(combat))),
            ("combat_scene.png", () => Of(scene)),
            ("combat_scene_zoom.png", () => Of(scene.Crop(20, 60, 300, 300).Zoom(2))),
            ("combat_shots.png", () => Of(ArtPreviews.CombatShots(combat))),
            ("combat_effects.png", () => Of(ArtPreviews.CombatEffects(combat))),
        };
        foreach (var p in all.All)
        {
            var picture = p;
            files.Add((Path.Combine("zoom", FileNameOf(picture.Name) + ".png"), () => Of(ArtPreviews.Zoomed(picture))));
        }

        foreach (var (name, image) in files)
        {
            var path = Path.Combine(outputDirectory, name);
            // The drawing stands outside the try, so an exception from it leaves Run as it is and
            // is not reported as a folder that cannot be written.
            var (rgba, w, h) = image();
            try
            {
                if (!ImageFiles.Save(rgba, w, h, path))
                {
                    stdout.WriteLine($"quillmoor art: cannot write '{path}'");
                    return Commands.Failed;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stdout.WriteLine($"quillmoor art: cannot write the pictures into '{outputDirectory}': {e.Message}");
                return Commands.Failed;
            }
            stdout.WriteLine($"{path}  {w}x{h}");
        }
        // Reached only when every file was saved, so the count is the full list, zoom pictures
        // included.
        stdout.WriteLine($"{files.Count} files");
        return Commands.Ok;
    }

    private static (byte[] Rgba, int Width, int Height) Of(ArtCanvas c) => (c.ToRgba(), c.Width, c.Height);

    /// <summary>A picture name as a file name: path separators and other unsafe characters become '_'.</summary>
    private static string FileNameOf(string name)
    {
        // The platform's own list differs between systems and can be very short, so '\\', '/' and
        // ':' are tested as well. The name "a/b:c" becomes "a_b_c" everywhere.
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] is '\\' or '/' or ':') chars[i] = '_';
        var s = new string(chars);
        // The loop leaves an empty name, "." and ".." unchanged, so they get a leading underscore:
        // ".." becomes "_..".
        return s is "" or "." or ".." ? "_" + s : s;
    }
}
