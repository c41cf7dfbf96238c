using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Progress;

/// <summary>
/// The level map: 32 level buttons along a path. Levels open one after another from
/// "TotalLevelDone" (the highest level won): the newest open level carries the marker with its
/// number, the ones before it show their face, and the path segment leading to each open level
/// is lit. Pressing an open level moves the marker there, stores its index under "Level" and
/// opens the shop, whose start plays it. An open level with nothing to play yet says "coming
/// soon" and cannot be pressed. Everything is rebuilt from the saved progress each time the
/// map becomes active, so a choice is not remembered across visits.
/// </summary>
public sealed class SelectLevel : GameBehaviour
{
    public const int LevelCount = SceneNames.CampaignLevels;

    /// <summary>The ad type of the map's rewarded-gold button, and what its reward pays.</summary>
    public const string AdCoinType = GoldAd.AdType;
    public const int AdCoinReward = GoldAd.Reward;

    /// <summary>The shop panel's behaviour, refreshed after a gold reward.</summary>
    [UiOptional] public BeforePlay? beforePlay;
    public Button? btn_Exit;
    /// <summary>Level buttons, index 0 = level 1; child 0 of each is its face.</summary>
    public Button[] btn_Level = [];
    /// <summary>Entry i − 1 is the path segment between button i − 1 and button i.</summary>
    public SceneObject[] ConnectLV = [];
    public SceneObject? panelStart;
    /// <summary>The marker's picture; its child 0 is the label with the selected level's number.</summary>
    public SceneObject? ImageCheck;
    /// <summary>The marker itself, moved onto the selected button.</summary>
    public SceneObject? SaveZone;
    /// <summary>The map's back-key handler, hidden while the shop is open.</summary>
    public SceneObject? EscapeGO;

    private int lastIndex;

    /// <summary>The map's own gold count, always in sight.</summary>
    [UiOptional] public Label? text_Gold;

    /// <summary>The "coming soon" tag of each button, shown on an open level with nothing to play yet.</summary>
    public SceneObject?[] tag_Soon = [];

    /// <summary>Whether a level (by number) has anything to play yet.</summary>
    public Func<int, bool> HasContent = CampaignLevels.HasContent;

    /// <summary>How a button looks when it is open but has nothing to play yet (set by the scene).</summary>
    public UiLook? ComingSoonLook;

    /// <summary>How a locked button looks (set by the scene).</summary>
    public UiLook? LockedLook;

    /// <summary>Index of the button under the marker.</summary>
    public int LastIndex => lastIndex;

    protected override void OnFirstFrame()
    {
        btn_Exit?.AddListener(OnClickExit);
        for (var i = 0; i < btn_Level.Length; i++)
        {
            var index = i;
            btn_Level[i].AddListener(() => OnclickButtonLevel(index));
        }
    }

    protected override void OnActivated()
    {
        World.Services.Interstitials.ShowBanner();
        MusicManager.Music?.Music_MapLevel();
        // A damaged store may hold a negative count: that opens level 1, not a button before it.
        var done = Saved.GetIntInRange(SavedState.TotalLevelDone, 0, LevelCount, World.Log);
        lastIndex = done < LevelCount ? done : LevelCount - 1;
        for (var i = 0; i <= lastIndex && i < btn_Level.Length; i++)
        {
            // Only a level with something to play can be pressed; the rest of its look is the open one.
            btn_Level[i].Interactable = HasContent(i + 1);
            if (i > 0 && i - 1 < ConnectLV.Length) Show(ConnectLV[i - 1]);
            if (i < lastIndex) Show(Face(i));
        }
        for (var i = 0; i < btn_Level.Length; i++)
        {
            var open = i <= lastIndex;
            var soon = open && !HasContent(i + 1);
            btn_Level[i].DisabledLook = soon ? ComingSoonLook : LockedLook;
            if (i < tag_Soon.Length) Show(tag_Soon[i], soon);
        }
        PlaceMarker(lastIndex);
        ShowGold();
    }

    /// <summary>A level button was pressed (index 0 to 31).</summary>
    public void OnclickButtonLevel(int index)
    {
        // The screen only lets pressable buttons through; a call from elsewhere is held to the same rule.
        if ((uint)index >= (uint)btn_Level.Length || !btn_Level[index].Interactable) return;
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn(nameof(OnclickButtonLevel), true);
        Show(Face(lastIndex));
        Show(Face(index), false);
        PlaceMarker(index);
        SoundManager.Sound?.Sound_ClickButton();
        Saved.SetInt(SavedState.Level, index);
        Show(panelStart);
        Show(EscapeGO, false);
    }

    public void OnClickExit()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn(nameof(OnClickExit), true);
        SoundManager.Sound?.Sound_ClickButton();
        SceneHandOff.Go(World, SceneNames.Main);
    }

    /// <summary>The host-side gold offer: only tells the host.</summary>
    public void AddCoin() => SendMsgAndroidUtil.Instance.ClickOpenUIBtn(AdCoinType, true);

    /// <summary>A rewarded ad for gold: each reward adds 2000 gold and refreshes the counts shown.</summary>
    public void AddADCoin() => SendMsgAndroidUtil.Instance.ClickWatchAdBtn(AdCoinType, RewardCoins);

    private void RewardCoins()
    {
        // Paid even when the map has been left meanwhile; only the counts shown need the map.
        Saved.AddGold(AdCoinReward, World.Log);
        if (Owner.IsDestroyed) return;
        ShowGold();
        if (beforePlay != null && !beforePlay.Owner.IsDestroyed) beforePlay.refresh();
    }

    private void ShowGold()
    {
        if (text_Gold != null) CountUp.Write(text_Gold, Saved.GetGold(World.Log));
    }

    private SceneObject? Face(int index) =>
        (uint)index < (uint)btn_Level.Length && btn_Level[index].Owner.ChildCount > 0 ? btn_Level[index].Owner.GetChild(0) : null;

    /// <summary>The marker's number and place: on button <paramref name="index"/>, z 0.</summary>
    private void PlaceMarker(int index)
    {
        lastIndex = index;
        if (ImageCheck != null && ImageCheck.ChildCount > 0 && ImageCheck.GetChild(0).GetComponent<Label>() is { } text)
            Hud.Write(text, "", index + 1);
        if (SaveZone == null || (uint)index >= (uint)btn_Level.Length) return;
        // The buttons' places come from the layout; make sure it is current.
        World.Ui.UpdateLayout();
        var at = btn_Level[index].Owner.Position;
        SaveZone.Position = new Vector3(at.X, at.Y, 0f);
    }
}
