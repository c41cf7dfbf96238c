using Quillmoor.Engine.Core;

namespace Quillmoor.Game.Content.Templates;

/// <summary>
/// The names level data gives boss bullets by, and the templates they stand for. The level
/// check and the level builder both go through <see cref="TryGet"/>, so a name is either known
/// to both or a fault on load.
/// </summary>
public static class BossBulletNames
{
    public const string Small = "boss_bullet_small";
    public const string Large = "boss_bullet_large";
    public const string Needle = "boss_bullet_needle";
    public const string Orb = "boss_bullet_orb";

    public static IReadOnlyList<string> All { get; } = [Small, Large, Needle, Orb];

    /// <summary>The bullet template a name stands for.</summary>
    public static bool TryGet(string name, out Template template) => BossBulletTemplates.TryGet(name, out template);
}
