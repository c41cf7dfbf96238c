using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The two layers that scroll over a level's sky: far specks and near clouds. Each layer is two
/// tiles one above the other, each as tall as the field's double height, holding a fixed scatter
/// of small sprites; the layer slides down one tile's height and starts over, so the seam never
/// shows. Small sprites rather than a see-through picture over the whole field: software GL then
/// blends only the pixels that show something.
/// </summary>
public static class FlightLayers
{
    public const string SpecksName = "BackgroundSpecks";
    public const string CloudsName = "BackgroundClouds";
    public const int SpecksPerTile = 60;
    public const int CloudsPerTile = 6;

    public static void Build(World world, float speckSpeed, float cloudSpeed)
    {
        Layer(world, SpecksName, speckSpeed, SpecksPerTile, static (i, tile, size) =>
        {
            var (x, y) = BossArt.Scatter(i, 3, 4);
            var (alpha, grow) = BossArt.SpeckLook(i);
            var o = Hierarchy.Sprite(tile.World, "Speck", tile, At(x, y, size), BossArt.Speck, BossArt.WorldSize[BossArt.Speck] * (0.65f + grow * 0.7f), -99);
            o.GetComponent<SpriteRenderer>()!.Tint = new Rgba(255, 255, 240, (byte)(90 + alpha * 110f));
        });
        Layer(world, CloudsName, cloudSpeed, CloudsPerTile, static (i, tile, size) =>
        {
            var (x, y) = BossArt.Scatter(i, 1, 2);
            Hierarchy.Sprite(tile.World, "Cloud", tile, At(x, 0.05f + y * 0.9f, size), BossArt.CloudPuff, BossArt.WorldSize[BossArt.CloudPuff], -98);
        });
    }

    // (x, y) in [0, 1) of a tile, y down from its top, to a place on the tile centred on its object.
    private static Vector3 At(float x, float y, Vector2 size) => new((x - 0.5f) * size.X, (0.5f - y) * size.Y, 0f);

    private static void Layer(World world, string name, float speed, int perTile, Action<int, SceneObject, Vector2> add)
    {
        var camera = world.Camera;
        var size = new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 4);
        var layer = world.CreateObject(name);
        var start = new Vector3(0f, camera.HalfHeight, 9f);
        layer.Position = start;
        for (var t = 0; t < 2; t++)
        {
            var tile = world.CreateObject("Tile" + t, layer);
            tile.LocalPosition = new Vector3(0f, t * size.Y, 0f);
            for (var i = 0; i < perTile; i++) add(i, tile, size);
        }
        layer.Add(new MapMove { startPotion = start, endPosition = start - new Vector3(0f, size.Y, 0f), speed = speed });
    }
}
