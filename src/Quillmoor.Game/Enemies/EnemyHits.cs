using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;

namespace Quillmoor.Game.Enemies;

/// <summary>What a hit by the ship's bullet or rocket does to a chicken or the boss.</summary>
internal static class EnemyHits
{
    /// <summary>After the level has ended hits do nothing; without a game manager it runs.</summary>
    internal static bool IsOver(GameManagerBehavior? gameManager) => gameManager is { gameOver: true };

    public static void HitChicken(World world, MoveEnemy chicken, int damage)
    {
        chicken.Heath -= damage;
        chicken.Owner.GetComponentInChildren<Animator>()?.SetTrigger(AnimationParameters.Hit);
        if (chicken.Heath <= 0) KillChicken(world, chicken);
    }

    public static void KillChicken(World world, MoveEnemy chicken)
    {
        var at = chicken.Owner.Position;
        var value = chicken.ChickenValue;
        chicken.ScoreAdd();
        ObjectPool.Of(world).Recycle(chicken.Owner);
        var sound = SoundManager.Of(world);
        if (sound != null)
        {
            if (value == 2) sound.Sound_StoneDestroy();
            else sound.Sound_ChickenDie();
        }
        var loot = world.Find(ObjectNames.ChickenHouse)?.GetComponent<RandomBulletEnemy>();
        if (loot == null) return;
        if (value == 3) loot.SpawnItem(at);
        else loot.RandonItem(at);
    }

    public static void HitBoss(World world, MoveEnemy boss, int damage, Template? bossDieEffect)
    {
        boss.Heath -= damage;
        var bar = HealthBar.Of(world);
        if (bar != null) bar.currentHealth -= damage;
        else WarnNoHealthBar(world);
        if (boss.Heath > 0) return;
        var at = boss.Owner.Position;
        boss.ScoreAdd();
        var pool = ObjectPool.Of(world);
        pool.Recycle(boss.Owner);
        if (bossDieEffect != null) pool.Spawn(bossDieEffect, at);
        SoundManager.Of(world)?.Sound_BossDie();
    }

    /// <summary>Marks, once per world, that a boss was hit with no health bar set up.</summary>
    private sealed class NoHealthBarWarned;

    private static void WarnNoHealthBar(World world) =>
        world.Shared.GetOrAdd(world, static world =>
        {
            world.Log.Warn("the boss was hit but no health bar is set up; only its hit points drop");
            return new NoHealthBarWarned();
        });
}
