using System.Text.Json;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Services;

namespace Quillmoor.Desktop.Cli;

/// <summary>The promotion panel at the end of a run: whether it is up, how many entries it read, and the one it shows.</summary>
public sealed record PromoSnapshot(bool Shown, int Entries, string Name, string Link)
{
    /// <summary>The scene's promotion panel, or null when the scene has none.</summary>
    public static PromoSnapshot? Of(World world)
    {
        var promo = world.FindObjectOf<Loaddatajson>();
        if (promo == null) return null;
        var shown = promo.showads is { ActiveInHierarchy: true };
        var label = promo.showads?.FindChild("name")?.GetComponent<Quillmoor.Engine.Widgets.Label>();
        return new PromoSnapshot(shown, promo.Listlinkgame.Count, shown ? label?.Text ?? "" : "", shown ? promo.urlimg : "");
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("promo");
        w.WriteBoolean("shown", Shown);
        w.WriteNumber("entries", Entries);
        w.WriteString("name", Name);
        w.WriteString("link", Link);
        w.WriteEndObject();
    }
}
