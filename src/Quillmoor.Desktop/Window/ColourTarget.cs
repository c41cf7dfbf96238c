using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// A render texture with a colour buffer only. raylib's own gives each one a depth buffer as
/// large again, which 2D drawing never tests against but every clear writes: under software GL
/// that is a canvas's worth of resident memory (2 MB at 540 x 960) spent for nothing.
/// Released with <see cref="Raylib.UnloadRenderTexture"/> like raylib's.
/// </summary>
internal static unsafe class ColourTarget
{
    /// <summary>A <paramref name="width"/> x <paramref name="height"/> RGBA target; its <c>Id</c> is 0 when it could not be made.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        target.Depth = default;
        if (texture != 0) Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        if (texture != 0) Rlgl.UnloadTexture(texture);
        Rlgl.UnloadFramebuffer(target.Id);
        return default;
    }
}
