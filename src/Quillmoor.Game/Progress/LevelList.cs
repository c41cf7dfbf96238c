using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Progress;

/// <summary>
/// The level map for now: a list of the 32 campaign levels. Levels open one after another from
/// "TotalLevelDone" (the highest level won): level n is open once level n − 1 is won. An open
/// level with something to play is pressable and starts it; an open level not yet authored says
/// "coming soon"; the others are greyed and locked. The list is rebuilt each time the map
/// becomes active.
/// </summary>
public sealed class LevelList : GameBehaviour
{
    public const string LockedText = "locked";
    public const string ComingSoonText = "coming soon";
    public const string ClearedText = "cleared";

    /// <summary>Level buttons, index 0 = level 1.</summary>
    public Button[] btn_Level = [];

    /// <summary>The line under each button's caption saying why it cannot be pressed.</summary>
    public Label[] text_Status = [];

    /// <summary>Each button's caption, dimmed while the level is locked.</summary>
    public Label[] text_Caption = [];

    /// <summary>The lock badge of each button.</summary>
    public SceneObject?[] icon_Lock = [];

    /// <summary>Index of the newest open level.</summary>
    public int lastIndex;

    /// <summary>Whether a level (by number) has anything to play yet.</summary>
    public Func<int, bool> HasContent = CampaignLevels.HasContent;

    private static readonly Rgba ClearedColour = new(255, 214, 110);
    private static readonly Rgba DimColour = new(170, 174, 190);

    protected override void OnActivated()
    {
        MusicManager.Music?.Music_MapLevel();
        Refresh();
    }

    public void Refresh()
    {
        var done = Saved.GetIntInRange(SavedState.TotalLevelDone, 0, SceneNames.CampaignLevels, World.Log);
        lastIndex = Math.Min(done, SceneNames.CampaignLevels - 1);
        for (var i = 0; i < btn_Level.Length; i++)
        {
            var open = i <= lastIndex;
            var playable = open && HasContent(i + 1);
            btn_Level[i].Interactable = playable;
            if (i < text_Status.Length)
            {
                var status = text_Status[i];
                status.Text = !open ? LockedText : !playable ? ComingSoonText : i < done ? ClearedText : "";
                status.Color = playable ? ClearedColour : DimColour;
            }
            if (i < text_Caption.Length) text_Caption[i].Color = open ? Rgba.White : DimColour;
            if (i < icon_Lock.Length) Show(icon_Lock[i], !open);
        }
    }

    /// <summary>A level button: remembers the level's index and leaves for its scene.</summary>
    public void OnclickButtonLevel(int index)
    {
        // Only pressable buttons reach here from the screen; anything else is refused as well.
        if ((uint)index >= (uint)btn_Level.Length || !btn_Level[index].Interactable) return;
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn(nameof(OnclickButtonLevel), true);
        SoundManager.Sound?.Sound_ClickButton();
        Saved.SetInt(SavedState.Level, index);
        SceneHandOff.Go(World, SceneNames.Level(index + 1));
    }
}
