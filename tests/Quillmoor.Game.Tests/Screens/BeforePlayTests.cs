/*
 * Checks the shop panel that a result screen's replay button opens inside the level. The kit first
 * brings a level to a win or a loss, the count-up runs until the buttons show, and a press on
 * replay brings up the shop. The tests then leave it by start, by back or by the back key, and
 * read the outcome from the store, the host's texts, the sounds and the log.
 */
using Quillmoor.Engine.Services;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using static Quillmoor.Game.Tests.Screens.ResultKit;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>The in-level shop a replay opens: the level and gold shown, start again or go back.</summary>
public sealed class BeforePlayTests
{
    /// <summary>
    /// The stored choice counts from 0, so the shop's level is chosen + 1: 6 gives Level7 and 31
    /// gives Level32. With 32 the caption still says 33, but that is past the last campaign level,
    /// so level 3 is started. Level 40 ignores the choice.
    /// </summary>
    [Theory]
    // level played, stored "Level", scene started, level caption
    [InlineData(3, 2, "Level3", "关卡 3")]
    [InlineData(3, 6, "Level7", "关卡 7")]    // the level chosen on the map
    [InlineData(40, 4, "Level40", "无尽")]
    [InlineData(3, 31, "Level32", "关卡 32")]
    [InlineData(3, 32, "Level3", "关卡 33")]  // no such level: the one played starts again
    [InlineData(3, -7, "Level3", "关卡 -6")]
    public void Start_reports_clicks_hands_off_the_level_again_and_writes_the_gold_back(int level, int chosen, string scene, string caption)
    {
        var k = Won(level, 5000, 100, s =>
        {
            s.SetInt(SavedState.Level, chosen);
            s.SetInt(SavedState.Gold, 900);
            s.SetInt(SavedState.BoughtItem2, 1);
        }, sound: true);
        k.CountToButtons(won: true);
        k.Press(k.Victory.btn_Replay!);
        var shop = k.Shop;
        Assert.Equal(caption, shop.text_Level!.Text);
        // Read from the store instead of expected as 900, because the win has added its award by
        // now.
        var gold = k.Saved.GetInt(SavedState.Gold);
        Assert.Equal(gold.ToString(), shop.text_Gold!.Text);
        Assert.Equal(gold, shop.gold);
        Assert.Equal(0, k.Saved.GetInt(SavedState.BoughtItem2));
        var music = Game.Menus.SoundManager.Of(k.Level.World)!;
        Assert.False(music.SoundGun.IsPlaying);

        // The shop's own balance is what goes back to the store.
        shop.gold = 123;
        // Emptied so that the first one-shot found below comes from the start press.
        k.Level.World.Audio.ClearHistory();
        k.Press(shop.btn_Start!);

        Assert.Equal("OpenOnClick_StartInGame", k.HostTexts[^1]);
        Assert.Equal(ClickClip, k.Sounds(Engine.Audio.AudioEventKind.OneShot).First());
        Assert.Equal(scene, k.Saved.GetString(SavedState.ScenesName));
        Assert.Equal(123, k.Saved.GetInt(SavedState.Gold));
        // A damaged choice is said in the log.
        var damaged = level != 40 && chosen + 1 is < 1 or > SceneNames.CampaignLevels;
        Assert.Equal(damaged, k.Level.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("\"Level\"")));
    }

    [Fact]
    public void Back_leaves_for_the_level_map_without_writing_the_gold_and_the_back_key_does_the_same()
    {
        foreach (var key in new[] { false, true })
        {
            var k = Lost(2, 700, 20, s => s.SetInt(SavedState.Gold, 40));
            k.CountToButtons(won: false);
            k.Press(k.Defeat.btn_Replay!);
            // Differs from the stored 40, so a write-back on leaving would show.
            k.Shop.gold = 1;
            if (key)
            {
                k.Level.World.Input.PressBack();
                k.Level.Step();
            }
            else k.Press(k.Shop.btn_Back!);
            Assert.Equal("OpenOnClick_BackInGame", k.HostTexts[^1]);
            Assert.Equal(SceneNames.MapLevel, k.Saved.GetString(SavedState.ScenesName));
            Assert.Equal(40, k.Saved.GetInt(SavedState.Gold));
        }
    }

    [Fact]
    public void While_it_offers_only_the_continue_the_back_key_does_nothing()
    {
        var k = Lost(40, 700, 20);
        k.CountToButtons(won: false);
        k.Defeat.TakeHealthFinish();
        k.Level.Step();
        k.Level.World.Input.PressBack();
        k.Level.Step(2);
        Assert.True(k.Shop.panel_BeforePlay!.ActiveSelf);
        // Leaving would have stored the name of the scene to load.
        Assert.Equal("", k.Saved.GetString(SavedState.ScenesName));
    }
}
