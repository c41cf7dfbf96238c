using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Enemies;

[Collection(AllocationCountCollection.Name)]
public sealed class BossStressSceneTests
{
    private const int WarmUpSteps = 60 * 5;
    private const int MeasuredSteps = 60 * 60;

    [Fact]
    public void The_boss_keeps_three_circle_volleys_in_flight_from_its_pool_without_allocating()
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services);
        world.Scenes.LoadNow(BossStressScene.Name);
        var shot = world.FindObjectOf<BossShot>()!;
        Assert.Equal(BossStressScene.Pattern, shot.valueStypeGun);
        var pool = ObjectPool.Of(world);
        var volley = BossPatterns.Circle31.Length;

        for (var i = 0; i < WarmUpSteps; i++) world.Step();

        // The bullets of one volley share their distance from the gun (a ring), so the rings
        // counted are the volleys in flight.
        var gun = BossPatternsScene.BossPosition + new Vector3(0f, -1.1f, 0f);
        var bullets = new List<SceneObject>(4 * volley);
        var rings = new float[8];
        var fewestRings = int.MaxValue;
        var most = 0;
        var fewestFree = int.MaxValue;
        using var quiet = NoCollections.Begin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            world.Step();
            bullets.Clear();
            world.FindAllWithTag(Tags.BulletEnemy, bullets);
            var flying = bullets.Count;
            most = Math.Max(most, flying);
            fewestRings = Math.Min(fewestRings, CountRings(bullets, gun, rings));
            fewestFree = Math.Min(fewestFree, pool.FreeCount(BossBulletTemplates.Orb));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(BossStressScene.VolleysInFlight, fewestRings);
        Assert.True(most <= BossStressScene.PoolSize, $"{most} boss bullets in flight");
        // The pool never runs dry, so no bullet is made outside it.
        Assert.True(fewestFree > 0, $"the orb pool ran dry with {most} in flight");
        Assert.Equal(0, allocated);
        // The ship fires gun style 2 at its top level all the while.
        var ship = GameManagerBehavior.Find(world)!.player!;
        Assert.Equal(Player.TopGunLevel, ship.valuegun);
        var style2 = world.FindObjectOf<GunShotStype2>();
        Assert.NotNull(style2);
        Assert.True(style2.lastShotTime > WarmUpSteps / 60f + MeasuredSteps / 60f - 1f);
        // Nothing ended the held moment: the ship is alive and the pattern still shown.
        Assert.True(shot.Owner.ActiveInHierarchy);
        Assert.False(GameManagerBehavior.Find(world)!.gameOver);
    }

    /// <summary>The distinct distances from <paramref name="gun"/> among the bullets, 0.2 apart or more.</summary>
    private static int CountRings(List<SceneObject> bullets, Vector3 gun, float[] rings)
    {
        var n = 0;
        foreach (var b in bullets)
        {
            var r = Vector3.Distance(b.Position, gun);
            var known = false;
            for (var i = 0; i < n && !known; i++) known = MathF.Abs(rings[i] - r) < 0.2f;
            if (known) continue;
            if (n == rings.Length) return n;
            rings[n++] = r;
        }
        return n;
    }
}
