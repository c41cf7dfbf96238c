namespace Quillmoor.Game.Content.Art;

/// <summary>Names of the combat pictures in the sprite atlas.</summary>
public static class CombatArtNames
{
    // Chickens: body frames for the wing flap (up, mid, down) per kind, and a white flash for "Hit".
    public const string ChickenPlainUp = "chicken_plain_up";
    public const string ChickenPlainMid = "chicken_plain_mid";
    public const string ChickenPlainDown = "chicken_plain_down";
    public const string ChickenItemUp = "chicken_item_up";
    public const string ChickenItemMid = "chicken_item_mid";
    public const string ChickenItemDown = "chicken_item_down";
    public const string ChickenShooterUp = "chicken_shooter_up";
    public const string ChickenShooterMid = "chicken_shooter_mid";
    public const string ChickenShooterDown = "chicken_shooter_down";
    public const string Stone = "stone";
    public const string HitFlash = "hit_flash";

    // Enemy projectiles.
    public const string EggWhite = "egg_white";
    public const string EggBrown = "egg_brown";
    public const string EggGolden = "egg_golden";
    public const string HomingShot = "homing_shot";

    // Player bullets: style 1 and 2 one each, styles 3 and 4 four templates of growing power.
    public const string BulletStyle1 = "bullet_style1";
    public const string BulletStyle2 = "bullet_style2";
    public const string BulletStyle3A = "bullet_style3_a";
    public const string BulletStyle3B = "bullet_style3_b";
    public const string BulletStyle3C = "bullet_style3_c";
    public const string BulletStyle3D = "bullet_style3_d";
    public const string BulletStyle4A = "bullet_style4_a";
    public const string BulletStyle4B = "bullet_style4_b";
    public const string BulletStyle4C = "bullet_style4_c";
    public const string BulletStyle4D = "bullet_style4_d";

    // The rocket bomb and its blast.
    public const string Rocket = "rocket";
    public const string RocketFlame = "rocket_flame";
    public const string Blast = "blast";

    // Pickups: the four gun styles, the level-up item and the power-up.
    public const string PickupStyle1 = "pickup_style1";
    public const string PickupStyle2 = "pickup_style2";
    public const string PickupStyle3 = "pickup_style3";
    public const string PickupStyle4 = "pickup_style4";
    public const string PickupLevelUp = "pickup_levelup";
    public const string PickupPower = "pickup_power";

    // Effects (particles and sprites).
    public const string Feather = "feather";
    public const string Spark = "spark";
    public const string Smoke = "smoke";
    public const string Debris = "debris";
    public const string Ring = "ring";
}
