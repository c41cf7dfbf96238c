using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>RGBA pixels to and from image files (PNG), through raylib's CPU image calls.</summary>
public static class ImageFiles
{
    /// <summary>Writes top-row-first RGBA bytes as an image file (the extension picks the format).</summary>
    public static unsafe bool Save(byte[] rgba, int width, int height, string path)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size", nameof(rgba));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, path);
        }
    }

    /// <summary>Reads an image file as top-row-first RGBA bytes.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no such image", path);
        var img = Raylib.LoadImage(path);
        if (img.Data == null) throw new InvalidDataException($"'{path}' could not be read as an image");
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return (img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    // The image library keeps a little state between calls; one decode at a time.
    private static readonly Lock DecodeLock = new();

    /// <summary>
    /// A PNG or JPEG from outside as RGBA. Its size is read from its header first, and a picture
    /// of no size or wider or taller than <paramref name="maxSide"/> is refused before a pixel is
    /// made, so a small file cannot ask for a huge picture. CPU only: any thread may call it.
    /// </summary>
    public static unsafe (WebImage? Image, string Why) Decode(byte[] bytes, int maxSide)
    {
        if (DesktopWebClient.PictureSize(bytes) is not { } size) return (null, "not a PNG or JPEG picture");
        if (size.Width < 1 || size.Height < 1 || size.Width > maxSide || size.Height > maxSide)
            return (null, $"a {size.Width} x {size.Height} picture is refused (at most {maxSide} a side)");
        lock (DecodeLock)
        {
            var img = Raylib.LoadImageFromMemory(size.Kind, bytes);
            if (img.Data == null) return (null, "the picture could not be decoded");
            try
            {
                if (img.Width != size.Width || img.Height != size.Height) return (null, "the picture is not the size its header says");
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[img.Width * img.Height * 4];
                new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
                return (new WebImage(img.Width, img.Height, rgba), "");
            }
            finally { Raylib.UnloadImage(img); }
        }
    }
}
