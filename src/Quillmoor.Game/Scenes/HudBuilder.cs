using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Scenes;

/// <summary>The level's HUD: counters along the top, the wave notices in the middle, the endless
/// stocks and the rocket button, and (for now) plain result notices that lead back to the menu.</summary>
public static class HudBuilder
{
    public const float Top = 34f;
    public const float SecondRow = 78f;

    public static void Build(World world, GameManagerBehavior gm)
    {
        var canvas = Hierarchy.Canvas(world, "HUD");
        const float w = Camera.CanvasWidth;
        const float h = Camera.CanvasHeight;

        Hierarchy.Image(world, "HudBar", canvas, new Vector2(w / 2, 55), new Vector2(w, 110), ArtNames.HudBar);

        gm.Level_Infor = Hierarchy.Label(world, "Level_Infor", canvas, new Vector2(112, Top), new Vector2(180, 40), 28, align: TextAlign.Left);
        gm.scoreIngame = Hierarchy.Label(world, "scoreIngame", canvas, new Vector2(w / 2 + 60, Top), new Vector2(280, 40), 30);
        gm.timeText = Hierarchy.Label(world, "timeText", canvas, new Vector2(w - 107, SecondRow), new Vector2(170, 36), 24, align: TextAlign.Right);
        gm.powerText = Hierarchy.Label(world, "powerText", canvas, new Vector2(112, SecondRow), new Vector2(180, 36), 24, align: TextAlign.Left);

        // Wave notices: shown for two seconds at each new wave.
        gm.waveLabel = Hierarchy.Label(world, "waveLabel", canvas, new Vector2(w / 2 - 40, h * 0.42f), new Vector2(200, 70), 56, active: false);
        gm.waveMax = Hierarchy.Label(world, "waveMax", canvas, new Vector2(w / 2 + 80, h * 0.42f), new Vector2(140, 70), 44, align: TextAlign.Left, active: false);
        gm.finalwave = Hierarchy.Label(world, "finalwave", canvas, new Vector2(w / 2, h * 0.42f), new Vector2(480, 80), 52, "FINAL WAVE", active: false, colour: new Rgba(255, 210, 80));
        gm.currentWaveEndLess = Hierarchy.Label(world, "currentWaveEndLess", canvas, new Vector2(w / 2, h * 0.42f), new Vector2(300, 70), 56, active: false);
        gm.currentWaveEndLessInscenes = Hierarchy.Label(world, "currentWaveEndLessInscenes", canvas, new Vector2(112, Top), new Vector2(180, 40), 28, align: TextAlign.Left, active: false);

        // Endless stocks: lives and rockets, bottom left; the rocket button bottom right.
        var heart = Hierarchy.Image(world, "heartEndLess1", canvas, new Vector2(44, h - 100), new Vector2(44, 44), ArtNames.Heart, active: false);
        gm.heartEndLess1 = heart.Owner;
        gm.text_heart = Hierarchy.Label(world, "text_heart", canvas, new Vector2(116, h - 100), new Vector2(90, 40), 30, align: TextAlign.Left, active: false);
        var rocketIcon = Hierarchy.Image(world, "icon_rocket", canvas, new Vector2(44, h - 48), new Vector2(44, 44), ArtNames.RocketIcon, active: false);
        gm.icon_rocket = rocketIcon.Owner;
        gm.text_rocket = Hierarchy.Label(world, "text_rocket", canvas, new Vector2(116, h - 48), new Vector2(90, 40), 30, align: TextAlign.Left, active: false);
        var rocketButton = Hierarchy.Button(world, "btn_rocket", canvas, new Vector2(w - 70, h - 70), new Vector2(104, 104), ArtNames.RocketButton, "", 0, active: false);
        gm.btn_rocket = rocketButton.Owner;

        // Result notices until the result panels arrive.
        gm.panel_Victory = Notice(world, canvas, "panel_Victory", "VICTORY", new Rgba(255, 220, 90));
        gm.panel_Defeat = Notice(world, canvas, "panel_Defeat", "DEFEAT", new Rgba(255, 110, 100));
    }

    private static SceneObject Notice(World world, SceneObject canvas, string name, string text, Rgba colour)
    {
        // The whole notice is a button: it stops the pointer from reaching the field below, and
        // a click on it, like Enter or the back key, returns to the main menu.
        var panel = Hierarchy.Button(world, name, canvas, new Vector2(Camera.CanvasWidth / 2f, Camera.CanvasHeight / 2f), new Vector2(460, 240), ArtNames.Panel, "", 0, active: false);
        Hierarchy.Label(world, name + "_text", panel.Owner, new Vector2(0, -30), new Vector2(420, 100), 64, text, colour: colour);
        Hierarchy.Label(world, name + "_hint", panel.Owner, new Vector2(0, 68), new Vector2(430, 36), 20, ResultReturn.Hint);
        var back = panel.Owner.Add(new ResultReturn());
        panel.AddListener(back.Return);
        return panel.Owner;
    }
}
