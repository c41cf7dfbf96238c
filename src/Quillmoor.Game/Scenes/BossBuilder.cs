using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The parts of a boss wave: the boss with its path, its stage and phases, and the health bar
/// across the top of the field. The boss hangs under its wave; its stage (hidden) is a child of
/// the boss, shown by the boss's <see cref="WaitBossBeginGun"/>, and each phase a child of the stage.
/// </summary>
public static class BossBuilder
{
    public const string HealthFrameName = "BossHealth";
    public const string HealthFillName = "BossHealthFill";
    public const string StageName = "BossStage";
    public const string PathName = "BossPath";

    private static readonly Rgba FrameColour = new(255, 226, 150);
    private static readonly Rgba BackColour = new(60, 16, 30, 220);
    private static readonly Rgba FillColour = new(236, 48, 60);

    /// <summary>
    /// Builds the boss of <paramref name="data"/> under <paramref name="wave"/>. Each phase object
    /// gets the fire pattern <paramref name="makePattern"/> makes (a <see cref="BossShot"/> in play).
    /// </summary>
    public static MoveEnemy Build(World world, BossData data, SceneObject wave, Func<IBossPattern> makePattern)
    {
        var pathObject = world.CreateObject(PathName, wave);
        var waypoints = new List<SceneObject?>(data.Path.Points.Count);
        for (var k = 0; k < data.Path.Points.Count; k++)
        {
            var point = world.CreateObject("P" + k, pathObject);
            point.LocalPosition = new Vector3(data.Path.Points[k].Position, 0f);
            waypoints.Add(point);
        }

        BossTemplates.TryGet(data.Template, out var template);
        var o = world.Instantiate(template, waypoints.Count > 0 ? waypoints[0]!.Position : BossTemplates.Home);
        o.SetParent(wave, keepWorldPosition: true);
        var boss = o.GetComponent<MoveEnemy>()!;
        boss.waypoints = waypoints;
        boss.Heath = data.Heath;
        boss.speed = data.Speed;
        boss.loop = data.Loop;

        var stage = world.CreateObject(StageName, o, active: false);
        var phases = new SceneObject?[data.Phases.Count];
        for (var i = 0; i < phases.Length; i++)
        {
            var phase = data.Phases[i];
            var p = world.CreateObject("Phase" + (i + 1), stage, active: false);
            var pattern = makePattern();
            pattern.fireRate = phase.FireRate;
            pattern.speedBullet = phase.SpeedBullet;
            pattern.totalBullet = phase.TotalBullet;
            pattern.valueStypeGun = phase.Pattern;
            pattern.ConstanTimeWait = phase.ConstanTimeWait;
            pattern.bulletPrefab = BossBulletNames.TryGet(phase.Bullet, out var bullet) ? bullet : null;
            pattern.bulletBossControl = stage;
            pattern.Boss = o;
            p.Add((Component)pattern);
            phases[i] = p;
        }
        stage.Add(new BulletBossControl { Level = phases });
        o.Add(new WaitBossBeginGun { shotBoss = stage, timeWait = data.TimeBeginGun });
        return boss;
    }

    /// <summary>The health bar, hidden: a framed strip across the top of the field, under the HUD bar.</summary>
    public static SceneObject BuildHealthBar(World world, SceneObject canvas)
    {
        var panel = UiBuilder.Build(world, canvas, new PanelNode(HealthFrameName)
        {
            Active = false,
            Layout = UiLayout.At(Anchors.Top, 470, 26, 0, 120),
            Frame = UiLook.Plain(FrameColour),
            BlocksPointer = false,
            Children =
            [
                new ImageNode("BossHealthBack") { Tint = BackColour, Layout = UiLayout.Fill(Edges.All(3)) },
                new ImageNode(HealthFillName)
                {
                    Tint = FillColour,
                    // Pinned at its left end, so the bar shrinks toward the left as it scales.
                    Layout = new UiLayout { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Margin = Edges.All(3), Pivot = new Vector2(0f, 0.5f) },
                },
            ],
        });
        panel.Get(HealthFillName).Add(new HealthBar());
        return panel.Root;
    }
}
