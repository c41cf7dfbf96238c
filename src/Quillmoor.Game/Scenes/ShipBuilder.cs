using System.Collections.Immutable;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The player's ship: the root "Player_ingame" that the drag moves, and under it the body tagged
/// "Player" with its trigger area, touch area, hit animation and <see cref="Player"/>; the four
/// gun-style pods, the power-up visual and the shield hang off the body.
/// </summary>
public static class ShipBuilder
{
    public static readonly Vector3 StartPosition = new(0, -3, Player.ShipZ);
    public const int ShipOrder = 20;

    /// <summary>Seconds between volleys of styles 1, 3 and 4; style 2 sets its own after its first.</summary>
    public const float Style1FireRate = 0.18f;
    public const float Style2FireRate = 0.1f;
    public const float Style3FireRate = 0.2f;
    public const float Style4FireRate = 0.2f;

    private static readonly ImmutableArray<string> StyleSprites = [ArtNames.GunStyle1, ArtNames.GunStyle2, ArtNames.GunStyle3, ArtNames.GunStyle4];

    /// <summary>A short blink after a lost life or a continue ("bool").</summary>
    public static readonly AnimationClip HitBlink = new("ship_hit", 1.0f, false, static (o, t) =>
    {
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Tint = ((int)(t * 12f) & 1) == 0 ? new Rgba(255, 120, 120, 150) : Rgba.White;
    })
    {
        Reset = static o =>
        {
            var sprite = o.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.Tint = Rgba.White;
        },
    };

    /// <summary>The power-up's last seconds ("play"): the wing flames flicker.</summary>
    public static readonly AnimationClip PowerEnding = new("power_ending", 0.3f, false, static (o, t) =>
    {
        var on = t < 0.15f;
        if (o.ChildCount > 0) o.GetChild(0).SetActive(on);
        if (o.ChildCount > 1) o.GetChild(1).SetActive(!on);
    });

    public static Player Build(World world, GameManagerBehavior gameManager)
    {
        var root = world.CreateObject(ObjectNames.PlayerRoot);
        root.LocalPosition = StartPosition;

        var body = world.CreateObject("Ship", root);
        body.Tag = Tags.Player;
        body.Add(new SpriteRenderer { Sprite = ArtNames.Ship, Size = new Vector2(1f, 1f), Order = ShipOrder });
        body.Add(new CircleCollider { Radius = 0.28f });
        body.Add(new TouchArea { Size = new Vector2(1.3f, 1.3f) });
        body.Add(new Animator()).OnTrigger(AnimationParameters.Bool, HitBlink);

        Hierarchy.Sprite(world, "Flame", body, new Vector3(0, -0.55f, 0), ArtNames.ShipFlame, new Vector2(0.3f, 0.5f), ShipOrder - 1);

        var styles = new SceneObject?[4];
        for (var i = 0; i < 4; i++)
            styles[i] = Hierarchy.Sprite(world, "GunStyle" + (i + 1), body, new Vector3(0, 0.25f, 0), StyleSprites[i], new Vector2(0.5f, 0.5f), ShipOrder + 1, active: i == 0);

        var fly = Hierarchy.Sprite(world, "FlyPower", body, Vector3.Zero, ArtNames.PowerAura, new Vector2(1.6f, 1.6f), ShipOrder - 2, active: false);
        fly.Add(new Animator()).OnTrigger(AnimationParameters.Play, PowerEnding);
        Hierarchy.Sprite(world, "FlameLeft", fly, new Vector3(-0.42f, -0.3f, 0), ArtNames.PowerFlameLeft, new Vector2(0.35f, 0.7f), ShipOrder - 1);
        Hierarchy.Sprite(world, "FlameRight", fly, new Vector3(0.42f, -0.3f, 0), ArtNames.PowerFlameRight, new Vector2(0.35f, 0.7f), ShipOrder - 1);

        var shield = Hierarchy.Sprite(world, "SaveZone", body, Vector3.Zero, ArtNames.Shield, new Vector2(1.5f, 1.5f), ShipOrder + 2, active: false);

        var player = body.Add(new Player
        {
            numberStypeLast = 0,
            valuegun = 1,
            StypeGun = styles,
            FlyPower = fly,
            SaveZone = shield,
        });
        body.Add(new ShipKeyboard { gameManager = gameManager });
        return player;
    }

    /// <summary>
    /// Gives each of the ship's four gun-style objects its gun, firing the combat bullet
    /// templates; only the shown style fires.
    /// </summary>
    public static void Arm(Player ship)
    {
        var body = ship.Owner;
        var guns = ship.StypeGun;
        guns[0]?.Add(new GunShotStype1 { fireRate = Style1FireRate, bulletPrefab = CombatTemplates.BulletStyle1, Player = body });
        guns[1]?.Add(new GunShotStype2 { fireRate = Style2FireRate, bulletPrefab = CombatTemplates.BulletStyle2, Player = body });
        guns[2]?.Add(new GunShotStype3 { fireRate = Style3FireRate, bulletPrefab = [.. CombatTemplates.BulletStyle3], Player = body });
        guns[3]?.Add(new GunShotStype4 { fireRate = Style4FireRate, bulletPrefab = [.. CombatTemplates.BulletStyle4], Player = body });
    }
}
