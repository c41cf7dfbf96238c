using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// Raylib's framebuffer copy, called directly: the binding of this version takes no arguments,
/// while the library's function takes the two rectangles and what to copy.
/// </summary>
internal static partial class CanvasCopy
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
