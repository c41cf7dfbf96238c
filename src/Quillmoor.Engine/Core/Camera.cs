using System.Numerics;

namespace Quillmoor.Engine.Core;

/// <summary>
/// The main camera: orthographic, looking at <see cref="Centre"/>, showing
/// 2 × <see cref="HalfHeight"/> world units from the bottom of the canvas to its top.
/// The canvas is the fixed virtual screen in pixels, origin top-left, y down.
/// </summary>
public sealed class Camera
{
    public const int CanvasWidth = 540;
    public const int CanvasHeight = 960;

    public Vector2 Centre;
    public float HalfHeight = 5f;

    public float HalfWidth => HalfHeight * CanvasWidth / CanvasHeight;

    public float PixelsPerUnit => CanvasHeight / (2f * HalfHeight);

    public Vector3 ScreenToWorld(Vector2 canvas)
    {
        var ppu = PixelsPerUnit;
        return new Vector3(
            Centre.X + (canvas.X - CanvasWidth * 0.5f) / ppu,
            Centre.Y + (CanvasHeight * 0.5f - canvas.Y) / ppu,
            0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            CanvasWidth * 0.5f + (world.X - Centre.X) * ppu,
            CanvasHeight * 0.5f - (world.Y - Centre.Y) * ppu);
    }
}
