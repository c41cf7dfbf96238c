using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Services;
using static Quillmoor.Game.Tests.Screens.ResultKit;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>"Watch replay" on the victory and defeat panels: offered while the world's viewer has the run, and it asks for the playback.</summary>
public sealed class WatchReplayTests
{
    private sealed class Viewer : IReplayViewer
    {
        public bool CanWatch { get; set; } = true;
        public int Asked { get; private set; }
        public void Watch() => Asked++;
    }

    private static (Button Watch, Button[] Others, Engine.Core.SceneObject Panel) Panel(ResultKit k, bool won) => won
        ? (k.Victory.btn_WatchReplay!, [k.Victory.btn_Replay!, k.Victory.btn_Next!, k.Victory.btn_Back!], k.Victory.Owner)
        : (k.Defeat.btn_WatchReplay!, [k.Defeat.btn_Replay!, k.Defeat.btn_Back!], k.Defeat.Owner);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_panels_offer_it_below_their_buttons_once_counted_up_and_a_press_asks_the_viewer(bool won)
    {
        var k = Start(1);
        var viewer = new Viewer();
        ReplayViewer.Use(k.Level.World, viewer);
        k.End(won, 3000, 40);
        var (watch, others, panel) = Panel(k, won);
        Assert.False(Shown(watch));
        k.CountToButtons(won);
        Assert.True(Shown(watch));

        // Under the buttons, clear of them, and still on the canvas.
        k.Level.World.Ui.UpdateLayout();
        foreach (var b in others)
        {
            Assert.True(Shown(b));
            Assert.True(watch.Rect.Y >= b.Rect.Y + b.Rect.Height, $"{watch.Rect} overlaps {b.Owner.Name} at {b.Rect}");
        }
        Assert.True(watch.Rect.Y + watch.Rect.Height <= Engine.Core.Camera.CanvasHeight, $"{watch.Rect}");

        var saved = new Dictionary<string, Engine.Services.StoredValue>(k.Level.Store.Values);
        k.Press(watch);
        Assert.Equal(1, viewer.Asked);
        // The level waits on its panel for the playback to come back to; nothing is paid again.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(saved, k.Level.Store.Values);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void With_no_viewer_or_no_run_to_watch_the_panel_offers_nothing(bool won, bool viewerWithoutRun)
    {
        var k = Start(1);
        if (viewerWithoutRun) ReplayViewer.Use(k.Level.World, new Viewer { CanWatch = false });
        k.End(won, 3000, 40);
        k.CountToButtons(won);
        var (watch, others, _) = Panel(k, won);
        Assert.All(others, b => Assert.True(Shown(b)));
        Assert.False(Shown(watch));
    }
}
