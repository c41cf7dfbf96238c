using Quillmoor.Engine.Physics;

namespace Quillmoor.Game.Core;

/// <summary>
/// Which trigger areas can meet. Every contact the game reacts to involves the ship or one of
/// its shots; chickens, enemy shots and pickups never react to each other, so those pairs are
/// not even tested.
/// </summary>
public static class CollisionLayers
{
    public const int Ship = 0;
    public const int PlayerShot = 1;
    public const int Enemy = 2;
    public const int EnemyShot = 3;
    public const int Pickup = 4;
    public const int Rocket = 5;

    public static void Apply(PhysicsWorld physics)
    {
        int[] others = [PlayerShot, Enemy, EnemyShot, Pickup, Rocket];
        foreach (var a in others)
            foreach (var b in others)
                physics.SetLayersMeet(a, b, false);
        // The ship's bullets hit chickens and the boss; the rocket also clears enemy shots.
        physics.SetLayersMeet(PlayerShot, Enemy, true);
        physics.SetLayersMeet(Rocket, Enemy, true);
        physics.SetLayersMeet(Rocket, EnemyShot, true);
    }
}
