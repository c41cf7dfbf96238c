using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Services;

/// <summary>
/// An ad button left from an ad zone that shows nothing: a press plays the click and that is all.
/// The button is set in the scene and wired before the first frame.
/// </summary>
public sealed class OrvelAds : GameBehaviour
{
    public Button? Btn_BonusHealth;

    protected override void OnFirstFrame() => Btn_BonusHealth?.AddListener(() => ShowAd(""));

    /// <summary>Plays the click when the sound manager exists; no ad is shown for any zone.</summary>
    public void ShowAd(string zone) => SoundManager.Sound?.Sound_ClickButton();
}

/// <summary>The same empty ad zone, with its class-wide reference (of its world) set when it is created.</summary>
public sealed class OrvelAds1 : GameBehaviour
{
    /// <summary>Its class-wide instance in <paramref name="world"/>: the last one created, or none.</summary>
    public static OrvelAds1? Of(Engine.Core.World world) => world.Shared.Get<OrvelAds1>();

    protected override void OnCreated() => World.Shared.Set(this);

    public void ShowAd(string zone) => SoundManager.Sound?.Sound_ClickButton();

    protected override void OnDestroyed() => World.Shared.Clear(this);
}
