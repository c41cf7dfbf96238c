using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The two corners above the main menu's emblem: the promotion card at the top left (hidden
/// until it has a game to show) and the share button at the top right. Both sit in the title
/// screen, so they go away with it while a panel is open.
/// </summary>
public static class MenuCorners
{
    public const string PromoName = "showads";
    public const string ShareButtonName = "btn_Share";

    private const float NameWidth = 180f;

    private static readonly Rgba CaptionColour = new(196, 206, 236);

    /// <summary>Builds both corners under <paramref name="titleScreen"/>; their behaviours go on <paramref name="holder"/>, which stays active.</summary>
    public static (Loaddatajson Promo, ShareImage Share) Build(World world, SceneObject titleScreen, SceneObject holder)
    {
        var built = UiBuilder.Build(world, titleScreen, Node());
        var promo = holder.Add(new Loaddatajson
        {
            showads = built.Get(PromoName),
            icon = built.Get<Image>("showads_icon"),
            placeholderIcon = ShareArt.PromoPlaceholder,
            nameWidth = NameWidth,
        });
        built.Get<Button>(PromoName).AddListener(promo.ClicAds);
        var share = holder.Add(new ShareImage());
        built.Get<Button>(ShareButtonName).AddListener(share.shareImage);
        return (promo, share);
    }

    public static UiNode Node() => new PanelNode("Corners")
    {
        Layout = UiLayout.Fill(),
        BlocksPointer = false,
        Children =
        [
            new ButtonNode(PromoName)
            {
                Active = false,
                Sprite = ArtNames.Panel, Slice = Edges.All(24),
                Layout = UiLayout.At(Anchors.TopLeft, 196, 150, 12, 12),
                Children =
                [
                    new TextNode("showads_caption") { Text = "More games", FontSize = 18, Color = CaptionColour, Layout = UiLayout.At(Anchors.Top, 184, 24, 0, 10) },
                    new ImageNode("showads_icon") { Sprite = ShareArt.PromoPlaceholder, Layout = UiLayout.At(Anchors.Top, 76, 76, 0, 34) },
                    new TextNode("name") { Text = "", FontSize = 20, Layout = UiLayout.At(Anchors.Bottom, NameWidth, 28, 0, -10) },
                ],
            },
            new ButtonNode(ShareButtonName) { Sprite = ShareArt.ShareIcon, Layout = UiLayout.At(Anchors.TopRight, 76, 76, -14, 14) },
        ],
    };
}
