using Quillmoor.TestSupport;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The level HUD in the real window: every counter drawn, Chinese prefixes included.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelHudWindowTests
{
    private readonly ITestOutputHelper output;

    public LevelHudWindowTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void A_campaign_level_shows_level_score_power_and_time()
    {
        var p = Shots.Take(output, "Level1", 30);
        // Each label's Chinese prefix sits at its left end (the texts are left-aligned, centred or
        // right-aligned around fixed places); each must hold plenty of white ink.
        Assert.True(p.BrightPixels(22, 16, 80, 54) > 150, "关卡 is missing");
        Assert.True(p.BrightPixels(250, 14, 320, 54) > 150, "分数 is missing");
        Assert.True(p.BrightPixels(22, 62, 80, 96) > 120, "威力 is missing");
        Assert.True(p.BrightPixels(420, 62, 500, 96) > 120, "时间 is missing");
        // No endless stocks in a campaign level.
        Assert.True(p.BrightPixels(20, 830, 180, 940) < 20, "the endless stocks should be hidden");
    }

    [DisplayFact]
    public void The_endless_level_shows_lives_and_rockets_instead_of_the_level_number()
    {
        // The commands do not offer the endless level while it has no waves, so its HUD is
        // drawn from a world made here, in the same window the shot command would open.
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(new RecordingServices(log).Services);
        GameSetup.StartAudioManagers(world);
        world.Scenes.LoadNow(SceneNames.Endless);
        var png = Shots.TempPng("level40");
        using (var host = new WindowHost(world, log)) host.Run(30, png);
        var (w, h, rgba) = ImageFiles.Load(png);
        var p = new Picture(w, h, rgba);
        Assert.True(p.BrightPixels(66, 840, 130, 880) > 80, "the lives count is missing");
        Assert.True(p.BrightPixels(66, 892, 130, 932) > 80, "the rocket count is missing");
        Assert.True(p.BrightPixels(250, 14, 320, 54) > 150, "分数 is missing");
    }
}
