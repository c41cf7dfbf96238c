using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>A level played to its end with chosen counters, and the result panel it opens.</summary>
public sealed class ResultKit
{
    private static SoundClip Clip(string name, double seconds = 1) => new(name, new short[(int)(44100 * seconds)]);

    /// <summary>Named clips, so the audio history says which effect played.</summary>
    public static readonly GameAudio Audio = new()
    {
        Effects = Enumerable.Range(0, 14).Select(i => Clip("effect" + i)).ToArray(),
        ChickenDeaths = [Clip("squawk0")],
        ShipHits = [Clip("hit0")],
        MenuMusic = [Clip("menu", 30), Clip("map", 30)],
        LevelTracks = [Clip("level0", 30)],
        BossTracks = [Clip("boss0", 30)],
    };

    public const string TickClip = "effect6";
    public const string VictoryClip = "effect1";
    public const string DefeatClip = "effect2";
    public const string ClickClip = "effect0";

    private ResultKit(LevelFixture level) => Level = level;

    public LevelFixture Level { get; }
    public Victory Victory => Level.Manager.panel_Victory!.GetComponent<Victory>()!;
    public Defeat Defeat => Level.Manager.panel_Defeat!.GetComponent<Defeat>()!;
    public BeforePlay Shop => Victory.panel_BeforePlay!.GetComponent<BeforePlay>()!;
    public SavedState Saved => Level.Saved;

    /// <summary>Level <paramref name="level"/> (40: endless) started, with sound when asked.</summary>
    public static ResultKit Start(int level, Action<SavedState>? before = null, bool sound = false)
    {
        var f = new LevelFixture(Scenes.SceneNames.Level(level), before, sound ? Audio : null);
        if (sound) GameSetup.StartAudioManagers(f.World);
        f.Step();
        return new ResultKit(f);
    }

    /// <summary>Ends the level as won or lost with these counters and steps until its panel is up (the award or result done, nothing counted yet).</summary>
    public ResultKit End(bool won, int score, int time, int wave = 0)
    {
        var gm = Level.Manager;
        gm.Score = score;
        gm.TIME = time;
        gm.wave = wave;
        if (won) gm.Victory();
        else
        {
            gm.healthPlayerEndless = 0;
            gm.Defeat();
        }
        var panel = won ? gm.panel_Victory! : gm.panel_Defeat!;
        for (var i = 0; i < 120 && !panel.ActiveSelf; i++) Level.Step();
        Assert.True(panel.ActiveSelf, "the result panel did not open");
        return this;
    }

    public static ResultKit Won(int level, int score, int time, Action<SavedState>? before = null, int wave = 0, bool sound = false) =>
        Start(level, before, sound).End(true, score, time, wave);

    public static ResultKit Lost(int level, int score, int time, Action<SavedState>? before = null, int wave = 0, bool sound = false) =>
        Start(level, before, sound).End(false, score, time, wave);

    /// <summary>Steps until the panel shows its buttons; the frames it took.</summary>
    public int CountToButtons(bool won, int most = 3000)
    {
        for (var i = 1; i <= most; i++)
        {
            Level.Step();
            if ((won ? Victory.countUnhideBtn : Defeat.countUnHideBtn) == 1) return i;
        }
        throw new Xunit.Sdk.XunitException($"no buttons after {most} frames");
    }

    public static int Number(Label? label) => int.Parse(label!.Text, System.Globalization.CultureInfo.InvariantCulture);

    public static bool Shown(Label? label) => label!.Owner.ActiveSelf;

    public static bool Shown(Button? button) => button!.Owner.ActiveSelf;

    /// <summary>Presses a shown button as the pointer would: down and up on its middle.</summary>
    public void Press(Button button)
    {
        Level.World.Ui.UpdateLayout();
        var at = button.Rect.Centre;
        var input = Level.World.Input;
        input.SetPointer(true, at);
        Level.Step();
        input.SetPointer(false, at);
        Level.Step();
    }

    public string[] HostTexts => Level.Fakes.Host.Invoked.ToArray();

    /// <summary>The names of the clips played (one-shots and plays) and stopped since the history was cleared.</summary>
    public IEnumerable<string> Sounds(AudioEventKind kind) =>
        Level.World.Audio.History.Where(e => e.Kind == kind && e.Clip != null).Select(e => e.Clip!.Name);
}
