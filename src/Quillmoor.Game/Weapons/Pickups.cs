using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Weapons;

/// <summary>A falling pickup; touching the ship changes its gun by <see cref="valueItem"/>.</summary>
public sealed class MoveItem : StraightFlyer
{
    /// <summary>Fall speed in world units per second; only the template gives it.</summary>
    public float speed;
    public int valueItem;
    public Template? EF_TakeItem;

    /// <summary>A pickup below this height has fallen off the screen.</summary>
    public const float BottomBound = -6f;

    // A copy taken again from the pool starts its new fall at its first frame of the new life.

    protected override void OnFrame()
    {
        var p = Fly(speed);
        if (p.Y < BottomBound) Pool.Recycle(Owner);
    }

    // Taken even after the level has ended: pickups do not look at the game manager.
    protected override void OnContact(Collider other)
    {
        var body = other.Owner;
        if (body.Tag != Tags.Player) return;
        if (EF_TakeItem != null) Pool.Spawn(EF_TakeItem, body.Position);
        SoundManager.Sound?.Sound_TakeItem();
        Apply(valueItem, Player.instance ?? body.GetComponent<Player>());
        Pool.Recycle(Owner);
    }

    /// <summary>What a pickup of this kind does to the ship; unknown kinds do nothing.</summary>
    public static void Apply(int valueItem, Player? ship)
    {
        if (ship == null) return;
        switch (valueItem)
        {
            case 0:
            case 1:
            case 2:
                ship.ChangeStypeGun(valueItem);
                break;
            case 3:
                ship.UplevelGun();
                break;
            case 4:
                ship.TakePowerBullet();
                break;
            case 5:
                ship.ChangeStypeGun(3);
                break;
        }
    }
}

/// <summary>A behaviour without fields whose one operation does nothing.</summary>
public sealed class RandomItem : GameBehaviour
{
    public void Randomitem()
    {
    }
}
