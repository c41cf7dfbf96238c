/*
 * Exports the whole sound bank to WAV files and checks their paths, order and sizes.
 */
using Quillmoor.Desktop.Cli;
using Quillmoor.Game.Content.Sounds;

namespace Quillmoor.Desktop.Tests.Cli;

public sealed class SoundsCommandTests
{
    [Fact]
    public void Export_writes_every_clip_as_its_name_into_a_new_folder()
    {
        var bank = SoundBank.Build();
        // Neither this folder nor its parent exists yet, so the export has to make both.
        var dir = Path.Combine(Path.GetTempPath(), "quillmoor-sounds-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            var files = SoundsCommand.ExportAll(bank, dir);
            Assert.Equal(bank.All.Select(c => Path.Combine(dir, c.Name + ".wav")), files);
            // Each sample takes two bytes after the header: 1000 samples make the header plus 2000
            // bytes.
            for (var i = 0; i < files.Count; i++)
                Assert.Equal(WavFile.HeaderSize + 2L * bank.All[i].Samples.Length, new FileInfo(files[i]).Length);
        }
        finally
        {
            var root = Path.GetDirectoryName(dir)!;
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
