using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Game.Play;

/// <summary>
/// The keys written under the in-level buttons, as they are bound on a host with rebindable
/// controls: the pad's buttons while a pad was the last thing used, else the keys.
/// </summary>
public sealed class KeyPrompts : Behaviour
{
    public Label? pause, rocket, style;
    private (bool Pad, int P, int B, int R, int G, PadButton PP, PadButton PR, PadButton PG)? shown;

    protected override void OnFrame()
    {
        if (World.Input.Controls is not { } c) return;
        var b = c.Current;
        var now = (World.Input.PadInUse, b.KeyOf(GameAction.Pause), b.KeyOf(GameAction.Back), b.KeyOf(GameAction.Rocket), b.KeyOf(GameAction.GunStyle),
            b.PadOf(GameAction.Pause), b.PadOf(GameAction.Rocket), b.PadOf(GameAction.GunStyle));
        // Only a change writes new texts: a frame in play makes no strings.
        if (shown == now) return;
        shown = now;
        if (now.PadInUse)
        {
            Write(pause, ActionLayer.PadName(now.Item6));
            Write(rocket, ActionLayer.PadName(now.Item7));
            Write(style, ActionLayer.PadName(now.Item8));
        }
        else
        {
            Write(pause, c.KeyName(now.Item2) + " / " + c.KeyName(now.Item3));
            // Space fires too, whatever the rocket's own key is.
            Write(rocket, c.KeyName(now.Item4) + " / Space");
            Write(style, c.KeyName(now.Item5));
        }
    }

    private static void Write(Label? label, string text)
    {
        if (label == null) return;
        // Names of keys and buttons, not words: the table would make the pad's Start "开始".
        label.Literal = true;
        label.Text = text;
    }
}
