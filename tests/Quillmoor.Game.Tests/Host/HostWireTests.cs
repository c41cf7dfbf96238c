/*
 * Drives the host bridge from both ends against recorded fakes: calls made on the bridge must show
 * up as text in the fake host's list, and replies fed in through the fake host must come back as
 * rewards. Outgoing calls are checked straight after the call, while replies are only acted on
 * when the world steps, so each reply test steps before it looks at the result. Rewards are
 * matched by the text "Reward" plus the requested name, so the request has to be registered before
 * the reply comes. Refused input is recognised by its exact log line.
 */
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Tests.Host;

/// <summary>What the host bridge puts on the wire, what it takes back from it, and the bridge without a host.</summary>
public sealed class HostWireTests
{
    /// <summary>
    /// Loads the main scene first and then asks for that world's bridge, so tests work on the same
    /// instance the scene uses. The fixture is returned with it because the fake host, the log and
    /// the stepping are reached through it.
    /// </summary>
    private static (LevelFixture World, SendMsgAndroidUtil Bridge) Bridge()
    {
        var w = new LevelFixture(SceneNames.Main);
        return (w, SendMsgAndroidUtil.For(w.World));
    }

    /// <summary>
    /// Each row is a label for the failure message, the call, and the full text expected. Names are
    /// appended with no separator, so opening "OnClick_Start" gives "Open" + "OnClick_Start" =
    /// "OpenOnClick_Start".
    /// </summary>
    public static TheoryData<string, Action<SendMsgAndroidUtil>, string> Wire => new()
    {
        { "open", b => b.ClickOpenUIBtn("OnClick_Start", true), "OpenOnClick_Start" },
        { "close", b => b.ClickOpenUIBtn("OnClick_Start", false), "CloseOnClick_Start" },
        { "ad", b => b.ClickWatchAdBtn("WatchAds", () => { }), "RewardWatchAds" },
        { "settings open", b => b.ClickOpenSettingBtn(true), "OpenSetting" },
        { "settings closed", b => b.ClickOpenSettingBtn(false), "CloseSetting" },
        { "pause", b => b.ClickPauseBtn(true), "PauseGame" },
        { "resume", b => b.ClickPauseBtn(false), "ContinueGame" },
        { "select", b => b.ClickSelectBtn("Gun"), "ClickGun" },
        { "message", b => b.NotifyMessage("hello"), "Msghello" },
        { "won", b => b.NotifyGameWin(), "NotifyGameWin" },
        { "lost", b => b.NotifyGameOver(), "NotifyGameOver" },
        { "scene", b => b.LoadScene("Map_Level"), "LoadMap_Level" },
        { "custom", b => b.AddCustomAdReward(_ => { }), "Please use \"CustomReward\" to add custom rewards." },
    };

    [Theory]
    [MemberData(nameof(Wire))]
    public void Each_operation_sends_exactly_its_one_text(string what, Action<SendMsgAndroidUtil> send, string text)
    {
        var (w, bridge) = Bridge();
        // The count is taken after the scene has loaded, so anything sent during start-up is left
        // out and the call alone must account for exactly one new entry.
        var before = w.Fakes.Host.Invoked.Count;
        send(bridge);
        Assert.True(w.Fakes.Host.Invoked.Count == before + 1, what);
        Assert.Equal(text, w.Fakes.Host.Invoked[^1]);
    }

    [Fact]
    public void Without_a_host_every_send_is_dropped_requests_wait_unpaid_and_the_failure_is_logged_once()
    {
        var fakes = new Quillmoor.TestSupport.RecordingServices();
        // The host must be absent before the world and its bridge are made. LevelFixture loads its
        // scene inside its constructor, which leaves no moment to switch the host off, so the
        // world is built by hand here.
        fakes.Host.Present = false;
        var world = GameSetup.CreateWorld(fakes.Services);
        world.Scenes.LoadNow(SceneNames.Main);
        var bridge = SendMsgAndroidUtil.For(world);
        var paid = 0;
        bridge.ClickWatchAdBtn("WatchAds", () => paid++);
        bridge.ClickOpenUIBtn("OnClick_Start", true);
        SendMsgAndroidUtil.For(world).NotifyGameWin();
        for (var i = 0; i < 5; i++) world.Step();

        Assert.False(bridge.HasHost);
        Assert.Empty(fakes.Host.Invoked);
        Assert.Null(fakes.Host.Replies);
        Assert.Empty(fakes.Ads.RewardedAsked);
        // The request stays registered under "Reward" + "WatchAds" even though nothing was sent,
        // and no rewarded ad is asked for in its place.
        Assert.True(bridge.CheckRegister("RewardWatchAds"));
        Assert.Equal(0, paid);
        // The scene's game manager made the bridge; asking again makes nothing new.
        Assert.Single(fakes.Log.Lines, l => l.Message == "JavaObject异常");
    }

    [Fact]
    public void The_hosts_reward_reaches_Util_at_the_next_frame_and_pays_once_however_often_it_comes()
    {
        var (w, bridge) = Bridge();
        var paid = 0;
        bridge.ClickWatchAdBtn("BackAddCoinBg", () => paid++);
        // Both replies arrive before any step, so they are handled in the same frame. The first
        // pays and removes the registration; the second finds none and leaves the single error
        // line checked below.
        w.Fakes.Host.Reply("GetAndroidMsg", "RewardBackAddCoinBg");
        w.Fakes.Host.Reply("GetAndroidMsg", "RewardBackAddCoinBg");
        Assert.Equal(0, paid);

        w.Step();
        Assert.Equal(1, paid);
        Assert.False(bridge.CheckRegister("RewardBackAddCoinBg"));
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "参数异常或未注册Action:RewardBackAddCoinBg");
        Assert.True(w.Log.Contains("分发广告奖励! RewardBackAddCoinBg"));

        // A method "Util" does not have is dropped with a line, nothing else.
        w.Fakes.Host.Reply("Explode", "RewardBackAddCoinBg");
        w.Step();
        Assert.Equal(1, paid);
        Assert.True(w.Log.Contains("\"Explode\""));
    }

    /// <summary>
    /// Exactly one of the last two columns is set: the number paid or the error line. In "room42"
    /// the last "m" leaves "42", which pays 42, while "7" has no "m" and is read whole. Zero,
    /// negatives, trailing letters and a leading space are refused, and 99999999999 is above the
    /// int limit of 2147483647. Long input is echoed only up to EchoLength characters, followed by
    /// an ellipsis.
    /// </summary>
    public static TheoryData<string, int?, string?> CustomRewards => new()
    {
        { "bonus m25", 25, null },
        { "7", 7, null },
        { "room42", 42, null },               // the last "m" counts
        { "m0", null, "数量异常:0" },
        { "m-3", null, "数量异常:-3" },
        { "m", null, "未添加数量!" },
        { "", null, "未添加数量!" },
        { "m99999999999", null, "数量异常:99999999999" }, // beyond 32 bits
        { "m12x", null, "数量异常:12x" },
        { "m 5", null, "数量异常: 5" },
        { "m1\n2", null, "数量异常:1?2" },     // control characters never reach the log
        { "m" + new string('9', 300), null, "数量异常:" + new string('9', ReciveAndroidMsgUtil.EchoLength) + "…" },
    };

    [Theory]
    [MemberData(nameof(CustomRewards))]
    public void A_custom_reward_pays_the_number_after_the_last_m_and_refuses_anything_else_with_its_line(string text, int? paid, string? error)
    {
        var (w, bridge) = Bridge();
        var got = new List<int>();
        bridge.AddCustomAdReward(got.Add);
        w.Fakes.Host.Reply("CustomReward", text);
        w.Step();

        // A row with a number expects a list holding just that number; a refused row expects an
        // empty list, meaning the handler was not called at all.
        Assert.Equal(paid is { } n ? [n] : [], got);
        if (error == null)
        {
            Assert.True(w.Log.Contains("分发自定义奖励!"));
            Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
        }
        else Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message == error);
    }

    [Fact]
    public void A_custom_reward_without_a_handler_reaches_nothing_and_the_space_key_grants_100_to_one()
    {
        var (w, bridge) = Bridge();
        bridge.DispatchCustomAdReward(5);
        Assert.True(w.Log.Contains("没有注册Action!"));
        // A null handler is refused with a log line before the bridge sends its usual "Please
        // use..." text, so the host hears nothing.
        bridge.AddCustomAdReward(null);
        Assert.True(w.Log.Contains("添加的事件为空!"));
        Assert.DoesNotContain(w.Fakes.Host.Invoked, t => t.StartsWith("Please", StringComparison.Ordinal));

        var got = new List<int>();
        bridge.AddCustomAdReward(got.Add);
        // The key is down for one step and up for three more; the list must then hold one grant,
        // so a single press may not pay again on later frames.
        w.World.Input.SetKey(Key.Space, true);
        w.Step();
        w.World.Input.SetKey(Key.Space, false);
        w.Step(3);
        Assert.Equal([SendMsgAndroidUtil.SpaceKeyReward], got);
    }
}
