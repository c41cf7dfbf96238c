using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The result panel on screen as a headless run reports it: which one ("victory" or "defeat"),
/// whether its buttons are up, and the numbers its labels show, in the panel's order.
/// </summary>
public sealed record ResultSnapshot(string Panel, bool ButtonsShown, IReadOnlyList<KeyValuePair<string, int>> Values)
{
    public const string VictoryPanel = "victory";
    public const string DefeatPanel = "defeat";

    /// <summary>The open result panel of the world's level, or null when none is shown.</summary>
    public static ResultSnapshot? Of(World world)
    {
        var gm = GameManagerBehavior.Find(world);
        if (gm == null) return null;
        if (gm.panel_Victory?.GetComponent<Victory>() is { IsActive: true } v)
            return new ResultSnapshot(VictoryPanel, v.countUnhideBtn == 1,
            [
                Entry("score", v.text_Score), Entry("time", v.text_Time), Entry("bonus", v.text_Bonus),
                Entry("total", v.text_Total), Entry("best", v.text_HighScore), Entry("gold", v.text_GOLD),
                new("goldBonus", v.GOLDbonus),
            ]);
        if (gm.panel_Defeat?.GetComponent<Defeat>() is { IsActive: true } d)
        {
            List<KeyValuePair<string, int>> values =
            [
                Entry("score", d.text_Score), Entry("time", d.text_Time), Entry("bonus", d.text_Bonus),
                Entry("total", d.text_Total), Entry("best", d.text_HighScore), new("goldBonus", d.GOLDbonus),
            ];
            if (gm.scenesValue == GameManagerBehavior.EndlessLevel)
            {
                values.Add(Entry("wave", d.text_wave));
                values.Add(Entry("bestScore", d.text_HighScoreEL));
            }
            return new ResultSnapshot(DefeatPanel, d.countUnHideBtn == 1, values);
        }
        return null;
    }

    /// <summary>Whether a result panel is up with its buttons shown: the count-up is over.</summary>
    public static bool Settled(World world) => Of(world) is { ButtonsShown: true };

    private static KeyValuePair<string, int> Entry(string name, Label? label) => new(name, CountUp.Read(label));
}
