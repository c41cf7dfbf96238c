/*
 * Builds a small test scene in which three behaviours run independently of each other. Build
 * creates the background, the ship, eight balls and the canvas, and hands each behaviour the
 * values or widgets it works on. From then on Patrol moves the ship until a drag takes over,
 * Bouncer moves a ball and recolours it on contact, and PressCounter turns button presses into
 * label text. Positions are written directly each frame from the frame time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// A scene that exercises the engine end to end: pictures from the atlas, an object moved by a
/// routine (and draggable), objects whose contacts change their colour, a button that changes a
/// label, and a Chinese label.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string ScoreText = "分数 : 12345";

    public static void Build(World world)
    {
        var bg = world.CreateObject("Background");
        bg.Add(new SpriteRenderer { Sprite = SandboxArt.Background, Size = new Vector2(world.Camera.HalfWidth * 2, world.Camera.HalfHeight * 2), Order = -100 });

        var ship = world.CreateObject("Ship");
        ship.LocalPosition = new Vector3(0, -3.5f, 0);
        ship.Add(new SpriteRenderer { Sprite = SandboxArt.Ship, Size = new Vector2(0.9f, 0.9f), Order = 10 });
        // The touch square is larger than the 0.9 picture, leaving 0.15 of slack on each side for
        // grabbing the ship.
        ship.Add(new TouchArea { Size = new Vector2(1.2f, 1.2f) });
        ship.Add(new CircleCollider { Radius = 0.35f });
        ship.Add(new Patrol());

        Rgba[] palette = [new(255, 90, 90), new(90, 200, 255), new(120, 240, 120), new(250, 220, 80), new(220, 120, 250)];
        var rnd = world.Random;
        for (var i = 0; i < 8; i++)
        {
            var ball = world.CreateObject("Ball" + i.ToString(CultureInfo.InvariantCulture));
            ball.LocalPosition = new Vector3(rnd.Range(-2.2f, 2.2f), rnd.Range(-1.5f, 4f), 0);
            ball.Add(new SpriteRenderer { Sprite = SandboxArt.Ball, Size = new Vector2(0.6f, 0.6f), Tint = palette[i % palette.Length] });
            ball.Add(new CircleCollider { Radius = 0.3f });
            // The balls share one palette array, so a change to its entries would reach them all.
            // Tint and ColourIndex start from the same index, so the first contact moves to the
            // next colour; balls 5 to 7 repeat the colours of 0 to 2.
            ball.Add(new Bouncer
            {
                Velocity = new Vector2(rnd.Range(-1.8f, 1.8f), rnd.Range(-1.8f, 1.8f)),
                Palette = palette,
                ColourIndex = i % palette.Length,
            });
        }

        var canvasObject = world.CreateObject("Canvas");
        canvasObject.Add(new Canvas());
        var panel = UiBuilder.Build(world, canvasObject, Panel());
        // Dark ink on the bright button needs no outline.
        panel.Get<Label>("PressButton_caption").Outline = false;
        canvasObject.Add(new PressCounter { Button = panel.Get<Button>("PressButton"), Status = panel.Get<Label>("StatusLabel") });
    }

    /// <summary>The score along the top; the status line and the button at the bottom.</summary>
    public static UiNode Panel() => new PanelNode("SandboxRoot")
    {
        Children =
        [
            new TextNode("ScoreLabel") { Text = ScoreText, FontSize = 44, Layout = UiLayout.At(Anchors.Top, 500, 64, 0, 38) },
            new VStack("Controls")
            {
                Layout = UiLayout.At(Anchors.Bottom, 500, 156, 0, -46), Spacing = 24, Align = StackAlign.Centre,
                Children =
                [
                    new TextNode("StatusLabel") { Text = "Not pressed yet", FontSize = 30, Color = new Rgba(230, 230, 240), Outline = false, Layout = UiLayout.Sized(500, 44) },
                    new ButtonNode("PressButton") { Sprite = SandboxArt.Button, Caption = "Press me", CaptionSize = 34, CaptionColor = new Rgba(60, 30, 10), Layout = UiLayout.Sized(260, 88) },
                ],
            },
        ],
    };
}

/// <summary>Counts presses of a button and shows the count on a label.</summary>
public sealed class PressCounter : Behaviour
{
    /// <summary>
    /// Both widgets must be set before the first frame, when the listener is registered.
    /// </summary>
    public Button Button = null!;
    public Label Status = null!;
    public int Presses { get; private set; }

    protected override void OnFirstFrame() => Button.AddListener(OnPressed);

    private void OnPressed()
    {
        Presses++;
        Status.Text = "Pressed " + Presses.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Flies across the lower screen and back, one leg at a time, until the player drags it.</summary>
public sealed class Patrol : Behaviour, IDragHandler
{
    private readonly WaitSeconds pause = new(0.5f);
    public float Speed = 2.5f;
    public float Reach = 2f;
    /// <summary>
    /// Goes from false to true once; nothing here clears it, so the patrol does not resume after a
    /// drag.
    /// </summary>
    public bool Dragged { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(Fly());

    private IEnumerator Fly()
    {
        var direction = 1f;
        // From the centre the first leg covers 2 units, about 0.8 s at the default speed; later
        // legs cross 4 units in about 1.6 s.
        while (true)
        {
            var target = direction * Reach;
            while (!Dragged && MathF.Abs(Owner.LocalPosition.X - target) > 1e-4f)
            {
                var x = Owner.LocalPosition.X;
                var step = Speed * Clock.FrameTime;
                // Lands exactly on the target when the rest is no longer than one step: at x =
                // 1.97 with a step of 0.05, x becomes 2. Without this the ship could overshoot and
                // jitter around the target, and the leg might not end.
                x = MathF.Abs(target - x) <= step ? target : x + MathF.Sign(target - x) * step;
                Owner.LocalPosition = Owner.LocalPosition with { X = x };
                yield return null;
            }
            // The inner loop ends on arrival or on a drag, so the two are told apart here. A drag
            // during the pause is noticed after it: the next leg's loop is skipped and the routine
            // ends.
            if (Dragged) yield break;
            yield return pause;
            direction = -direction;
        }
    }

    public void OnDrag(Vector2 canvasPosition)
    {
        // Set along with the position, so that Fly stops writing X and does not pull the ship away
        // from the pointer.
        Dragged = true;
        var p = World.Camera.ScreenToWorld(canvasPosition);
        Owner.Position = new Vector3(p.X, p.Y, Owner.Position.Z);
    }
}

/// <summary>Bounces inside the play field; every new contact switches its colour.</summary>
public sealed class Bouncer : Behaviour
{
    public Vector2 Velocity;
    public Rgba[] Palette = [Rgba.White];
    public int ColourIndex;
    public int Contacts { get; private set; }
    private SpriteRenderer? sprite;

    /// <summary>
    /// Looked up once and kept; if there is no renderer, contacts still advance the counters but
    /// change no colour.
    /// </summary>
    protected override void OnCreated() => sprite = Owner.GetComponent<SpriteRenderer>();

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        var p = Owner.LocalPosition;
        // The 0.3 matches the radius Build gives a ball, so its edge rather than its centre turns
        // back at the border of the view.
        var hw = World.Camera.HalfWidth - 0.3f;
        var hh = World.Camera.HalfHeight - 0.3f;
        p.X += Velocity.X * dt;
        p.Y += Velocity.Y * dt;
        // The clamp belongs with the reversal: a ball left outside could reverse again on the next
        // frame and stick at the edge. With hw = 2.5, an X of 2.56 becomes 2.5, which no longer
        // counts as outside.
        if (p.X < -hw || p.X > hw) { Velocity.X = -Velocity.X; p.X = Math.Clamp(p.X, -hw, hw); }
        if (p.Y < -hh || p.Y > hh) { Velocity.Y = -Velocity.Y; p.Y = Math.Clamp(p.Y, -hh, hh); }
        Owner.LocalPosition = p;
    }

    protected override void OnContact(Collider other)
    {
        Contacts++;
        // Wraps after the last colour: with five, index 4 goes to 0. Palette must not be empty, as
        // the remainder by zero would throw.
        ColourIndex = (ColourIndex + 1) % Palette.Length;
        if (sprite != null) sprite.Tint = Palette[ColourIndex];
    }
}
