using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Cli;

// Placeholder until the window host lands; replaced in the same change.
public static class DesktopSession
{
    public static int Play(World world, string scene, ILog log, TextWriter stderr) { stderr.WriteLine("window not ready"); return Commands.Failed; }
    public static int Shot(World world, string scene, int frames, string output, int width, int height, ILog log, TextWriter stderr) { stderr.WriteLine("window not ready"); return Commands.Failed; }
}
