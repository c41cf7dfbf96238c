using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// The boss's hit flash: when its hit points drop it raises its animation's "Hit" and shows the
/// white copy of itself for <see cref="FlashSeconds"/>; at the end of the flash the animation's
/// reset (<see cref="StopHitBullet.stop_animation"/>) lowers "Hit" again.
/// </summary>
public sealed class BossHitFlash : GameBehaviour
{
    public const float FlashSeconds = 0.08f;

    public SpriteRenderer? flash;
    private MoveEnemy? boss;
    private Animator? ani;
    private StopHitBullet? stop;
    private int lastHeath;
    private float left;

    protected override void OnFirstFrame()
    {
        boss = GetComponent<MoveEnemy>();
        ani = GetComponent<Animator>();
        stop = GetComponent<StopHitBullet>();
        lastHeath = boss?.Heath ?? 0;
    }

    protected override void OnFrame()
    {
        if (boss == null) return;
        if (boss.Heath < lastHeath)
        {
            ani?.SetBool(AnimationParameters.Hit, true);
            left = FlashSeconds;
        }
        lastHeath = boss.Heath;
        if (ani != null && ani.GetBool(AnimationParameters.Hit))
        {
            left -= Clock.FrameTime;
            if (left <= 0f) stop?.stop_animation();
        }
        if (flash != null) flash.Visible = ani != null && ani.GetBool(AnimationParameters.Hit);
    }
}

/// <summary>Leaves a wreck where the boss goes down: the destruction with its follow-up blasts and debris.</summary>
public sealed class BossWreck : GameBehaviour
{
    public Template? wreck;
    private MoveEnemy? boss;

    protected override void OnCreated() => boss = GetComponent<MoveEnemy>();

    protected override void OnDeactivated()
    {
        // Only a boss shot down; a boss hidden with its wave or its scene leaves nothing.
        if (boss is not { Heath: <= 0 } || wreck == null) return;
        Pool.Spawn(wreck, Owner.Position);
    }
}
