using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>The boss's health bar; every hit on the boss lowers <see cref="currentHealth"/> too.</summary>
public sealed class BossHealthBar : GameBehaviour
{
    public int currentHealth;
    public int maxHealth;
}
