using System.Reflection;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Game.Services;

/// <summary>
/// Where the promotion list comes from: the connectivity probe and the promotion server. Both
/// are fixed when the game is built (<c>-p:PromoProbeAddress=…</c>, <c>-p:PromoServerAddress=…</c>;
/// none by default) and a run may name others (<see cref="Use"/>). Without both, and both web
/// addresses, nothing is fetched and the panel stays hidden.
/// </summary>
public sealed record PromoSettings(string ProbeUrl, string ServerUrl)
{
    /// <summary>The list document's path on the promotion server.</summary>
    public const string DocumentPath = "/adgame.txt";

    public static readonly PromoSettings Built = new(Read("PromoProbe"), Read("PromoServer"));

    /// <summary>Whether both addresses are http or https addresses, so the list can be fetched.</summary>
    public bool Enabled => WebAddress.IsOpenable(ProbeUrl) && WebAddress.IsOpenable(ServerUrl);

    /// <summary>The list document's address: the server's address (its path kept) followed by <see cref="DocumentPath"/>.</summary>
    public string DocumentUrl => ServerUrl.TrimEnd('/') + DocumentPath;

    /// <summary>The settings of <paramref name="world"/>: those given to it, else the built ones.</summary>
    public static PromoSettings Of(World world) => world.Shared.Get<PromoSettings>() ?? Built;

    /// <summary>Gives <paramref name="world"/> these addresses (null keeps the built one).</summary>
    public static void Use(World world, string? probeUrl, string? serverUrl)
    {
        var now = Of(world);
        world.Shared.Set(new PromoSettings(probeUrl ?? now.ProbeUrl, serverUrl ?? now.ServerUrl));
    }

    private static string Read(string key)
    {
        foreach (var a in typeof(PromoSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrWhiteSpace(a.Value)) return a.Value;
        return "";
    }
}
