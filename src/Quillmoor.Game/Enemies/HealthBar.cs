using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// The boss's health bar: its object shrinks in x with the boss's remaining health, and one
/// second after the health runs out the bar's parent (the frame that shows it) is removed.
/// The hits on the boss lower <see cref="currentHealth"/> of the bar last set up
/// (<c>HealthBar.instance</c>), shown or not.
/// </summary>
public sealed class HealthBar : GameBehaviour
{
    public const float RemoveSeconds = 1f;

    public int maxHealth;
    public int currentHealth;
    public float originalScale;

    private bool hasBoss;
    private bool warnedNoBoss;
    private bool removing;

    /// <summary>The bar last set up in <paramref name="world"/> (behaviours say <c>HealthBar.instance</c>).</summary>
    public static HealthBar? Of(World world) => world.Shared.Get<HealthBar>();

    /// <summary>The share of the bar shown: health over maximum, never below 0 (a bar never turns over).</summary>
    public float Fraction => maxHealth > 0 ? Math.Clamp((float)currentHealth / maxHealth, 0f, 1f) : 1f;

    protected override void OnFirstFrame()
    {
        World.Shared.Set(this);
        originalScale = Owner.LocalScale.X;
        FindBoss();
    }

    protected override void OnDestroyed() => World.Shared.Clear(this);

    // Hiding the bar ends its removal routine; shown again, it starts a new one.
    protected override void OnDeactivated() => removing = false;

    protected override void OnFrame()
    {
        // A bar shown before its boss waits for it; it neither shrinks nor goes away meanwhile.
        if (!hasBoss && !FindBoss()) return;
        var s = Owner.LocalScale;
        Owner.LocalScale = s with { X = originalScale * Fraction };
        if (currentHealth <= 0 && !removing)
        {
            removing = true;
            StartDelayed(RemoveSeconds, remove);
        }
    }

    private bool FindBoss()
    {
        var boss = World.FindWithTag(Tags.Boss)?.GetComponent<MoveEnemy>();
        if (boss == null)
        {
            if (!warnedNoBoss) World.Log.Warn($"health bar '{Owner.Name}' finds no boss; it waits for one");
            warnedNoBoss = true;
            return false;
        }
        maxHealth = currentHealth = boss.Heath;
        hasBoss = true;
        return true;
    }

    private readonly Action remove;

    public HealthBar() => remove = Remove;

    private void Remove() => World.Destroy(Owner.Parent ?? Owner);
}
