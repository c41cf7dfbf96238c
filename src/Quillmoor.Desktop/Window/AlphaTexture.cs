using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// A texture of one byte a texel that samples as white with that byte as its alpha, for the text
/// faces: a quarter of the memory of the same mask stored as RGBA (under software GL every
/// texture lives in the process's memory). The channels are routed with GL's swizzle, set through
/// the function pointer raylib itself loaded; where there is none (a GL without swizzles), the
/// mask goes up as white RGBA as before. Both sample to the same colours.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    // Where raylib keeps its glTexParameteri. The pointer in it is read at each use: each window
    // loads the GL library anew, and the function may then live elsewhere.
    private static nint slot;
    private static bool looked;

    /// <summary>Uploads <paramref name="alpha"/> (<paramref name="width"/> x <paramref name="height"/>, top row first).</summary>
    public static Texture2D Upload(byte[] alpha, int width, int height)
    {
        if (alpha.Length != width * height) throw new ArgumentException("the mask's size does not match its width and height", nameof(alpha));
        var set = TexParameteri();
        Texture2D t;
        if (set != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43)
        {
            fixed (byte* p = alpha)
                t = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
            if (t.Id != 0)
            {
                Rlgl.EnableTexture(t.Id);
                for (var c = 0; c < 3; c++) set(GlTexture2D, GlTextureSwizzleR + c, GlOne);
                set(GlTexture2D, GlTextureSwizzleR + 3, GlRed);
                Rlgl.DisableTexture();
            }
        }
        else
        {
            var rgba = new byte[alpha.Length * 4];
            for (var i = 0; i < alpha.Length; i++)
            {
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
                rgba[i * 4 + 3] = alpha[i];
            }
            fixed (byte* p = rgba)
                t = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        return t;
    }

    private static delegate* unmanaged<int, int, int, void> TexParameteri()
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var at))
                slot = at;
        }
        return slot == 0 ? null : (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
    }
}
