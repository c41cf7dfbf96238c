/*
 * Draws the sandbox scene's pictures from plain shapes instead of loading image files. Paint gives
 * the library a name constant, a size and a drawing callback for each picture, and the coordinates
 * inside a callback are relative to that size. RegularPolygon stands apart and just computes
 * corner points.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>Pictures of the sandbox scene, painted at start-up.</summary>
public static class SandboxArt
{
    public const string Background = "sandbox_bg";
    public const string Ship = "sandbox_ship";
    public const string Ball = "sandbox_ball";
    public const string Button = "ui_button";
    public const string Particle = "particle";

    public static void Paint(PictureLibrary pictures)
    {
        pictures.Paint(Background, 54, 96, p => p.VerticalGradient(new Rgba(14, 20, 52), new Rgba(40, 16, 60)));

        pictures.Paint(Ship, 64, 64, p =>
        {
            // Body, wings and cockpit of a small fighter, nose up.
            p.Polygon([new(32, 2), new(44, 40), new(20, 40)], new Rgba(200, 210, 230));
            // Order matters in these callbacks: the wings come after the body and cover part of
            // it, and the cockpit comes after both.
            p.Polygon([new(32, 18), new(62, 50), new(52, 56), new(32, 44), new(12, 56), new(2, 50)], new Rgba(90, 130, 220));
            p.Rect(26, 40, 12, 16, new Rgba(160, 170, 190));
            p.Ellipse(32, 26, 5, 9, new Rgba(60, 220, 255));
            p.Circle(32, 60, 3.5f, new Rgba(255, 170, 40));
        });

        pictures.Paint(Ball, 32, 32, p =>
        {
            p.Circle(16, 16, 15, Rgba.White);
            p.Circle(11, 11, 4, new Rgba(255, 255, 255, 160));
        });

        pictures.Paint(Button, 128, 48, p =>
        {
            p.RoundedRect(0, 0, 128, 48, 14, new Rgba(240, 170, 40));
            p.RoundedRect(3, 3, 122, 22, 10, new Rgba(255, 220, 120, 180));
        });

        // Radius 3.6 around the centre of an 8 by 8 picture leaves 0.4 at each edge, so the dot
        // isn't cut off.
        pictures.Paint(Particle, 8, 8, p => p.Circle(4, 4, 3.6f, Rgba.White));
    }

    /// <summary>Points of a regular polygon, for quick shapes.</summary>
    public static Vector2[] RegularPolygon(float cx, float cy, float r, int sides, float startDegrees = -90f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            // With y pointing down, -90 degrees is straight up. Four sides of radius 10 around (0,
            // 0) give (0, -10), (10, 0), (0, 10), (-10, 0).
            var a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }
}
