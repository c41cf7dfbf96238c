namespace Quillmoor.Game.Content.Art;

/// <summary>Names of the pictures of the play screens in the sprite atlas.</summary>
public static class ArtNames
{
    // The field.
    public const string SkyBackground = "sky_bg";
    public const string Star = "star";

    // The ship and what it carries.
    public const string Ship = "ship";
    public const string GunStyle1 = "gun_style1";
    public const string GunStyle2 = "gun_style2";
    public const string GunStyle3 = "gun_style3";
    public const string GunStyle4 = "gun_style4";
    public const string PowerAura = "power_aura";
    public const string PowerFlameLeft = "power_flame_left";
    public const string PowerFlameRight = "power_flame_right";
    public const string Shield = "shield";
    public const string ShipFlame = "ship_flame";

    // HUD.
    public const string HudBar = "hud_bar";
    public const string Heart = "icon_heart";
    public const string RocketIcon = "icon_rocket";
    public const string RocketButton = "btn_rocket";
    public const string Panel = "panel";
    public const string MenuButton = "btn_menu";
    public const string Title = "title";
}
