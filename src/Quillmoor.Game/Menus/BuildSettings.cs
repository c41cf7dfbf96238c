using System.Reflection;

namespace Quillmoor.Game.Menus;

/// <summary>
/// Addresses fixed when the game is built (the Game project's AssemblyMetadata items, set from
/// MSBuild properties such as <c>-p:StorePageAddress=…</c>).
/// </summary>
public static class BuildSettings
{
    /// <summary>Used when the build names no store page.</summary>
    public const string DefaultStorePage = "https://quillmoor.example/store";

    /// <summary>The game's page in the store, opened by the menu's rate button.</summary>
    public static readonly string StorePage = Read("StorePage", DefaultStorePage);

    private static string Read(string key, string fallback)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrWhiteSpace(a.Value)) return a.Value;
        return fallback;
    }
}
