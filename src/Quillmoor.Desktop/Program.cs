/*
 * Runs the native heap call before any command, whose result becomes the exit code.
 */
using Quillmoor.Desktop.Cli;

namespace Quillmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.KeepLargeBlocksMapped();
        return Commands.Run(args, Console.Out, Console.Error);
    }
}
