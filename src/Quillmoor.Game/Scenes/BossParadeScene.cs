using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The four bosses side by side over the scrolling field, still and unhurt, with the health bar
/// of the first at two thirds and the second flashing as if hit: a picture to judge their looks by.
/// </summary>
public static class BossParadeScene
{
    public const string Name = "BossParade";

    /// <summary>Level 4's boss wave alone, as its level plays it: to look at and practise the fight.</summary>
    public const string FightName = "BossFight";

    public static void BuildFight(World world)
    {
        var four = Content.Levels.CampaignLevels.All[4];
        LevelScene.Build(world, four with { Waves = [four.Waves[^1]] });
    }

    public static void Build(World world)
    {
        LevelScene.Background(world);
        world.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
        Place(world, BossTemplates.Fortress, new Vector3(0f, 3.6f, 0f));
        Place(world, BossTemplates.Rooster, new Vector3(-1.4f, 0.2f, 0f));
        Place(world, BossTemplates.Hen, new Vector3(1.5f, 0.6f, 0f));
        var pod = Place(world, BossTemplates.Pod, new Vector3(0f, -2.8f, 0f));
        pod.Owner.GetChild(0).GetComponent<Engine.Rendering.SpriteRenderer>()!.Visible = true;
        var canvas = world.CreateObject(HudBuilder.CanvasName);
        canvas.Add(new Engine.Widgets.Canvas());
        var bar = BossBuilder.BuildHealthBar(world, canvas);
        bar.SetActive(true);
        world.CreateObject("Dent").Add(new Dent());
    }

    private static MoveEnemy Place(World world, string id, Vector3 at)
    {
        BossTemplates.TryGet(id, out var template);
        var o = world.Instantiate(template, at);
        var boss = o.GetComponent<MoveEnemy>()!;
        boss.Heath = 300;
        boss.beginMove = false;
        // A parade boss flashes by hand only.
        o.GetComponent<BossHitFlash>()!.Enabled = false;
        return boss;
    }

    /// <summary>Takes a third off the bar once it is set up.</summary>
    private sealed class Dent : GameBehaviour
    {
        protected override void OnFrame()
        {
            if (HealthBar.instance is not { maxHealth: > 0 } bar) return;
            bar.currentHealth = bar.maxHealth * 2 / 3;
            Enabled = false;
        }
    }
}
