/*
 * Exercises the exchange in which a rewarded ad is requested, the host answers with a key, and the
 * action registered under that key is run. ClickWatchAdBtn registers the action and sends the key;
 * the answer comes back through the Util object, through the ad service's callbacks, or straight
 * through DispatchRewardEvent. Running an action removes its registration, so a repeated answer
 * pays nothing. Most checks read the fixture's log, whose messages are matched by their exact
 * text.
 */
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Services;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The host bridge's rewarded-ad exchange: registered actions, the host's answer, one payout each.</summary>
public sealed class HostBridgeTests
{
    private sealed class Counter
    {
        public int Runs;
        public void Run() => Runs++;
    }

    private static (LevelFixture World, SendMsgAndroidUtil Bridge) Bridge()
    {
        var w = new LevelFixture(SceneNames.Main);
        return (w, SendMsgAndroidUtil.For(w.World));
    }

    [Fact]
    public void An_ad_request_sends_its_key_and_the_host_answer_on_Util_runs_the_action_once()
    {
        var (w, bridge) = Bridge();
        var counter = new Counter();
        bridge.ClickWatchAdBtn("BackAddCoinBg", counter.Run);
        // The key is the ad type with "Reward" put before it, and the same string is both
        // registered and sent.
        Assert.Equal("RewardBackAddCoinBg", w.Fakes.Host.Invoked[^1]);
        Assert.True(bridge.CheckRegister("RewardBackAddCoinBg"));

        var util = w.World.Find(ObjectNames.Util)!.GetComponent<ReciveAndroidMsgUtil>()!;
        util.GetAndroidMsg("RewardBackAddCoinBg");
        // The first answer used up the registration, so this one finds no action and only logs the
        // error checked below.
        util.GetAndroidMsg("RewardBackAddCoinBg");
        Assert.Equal(1, counter.Runs);
        Assert.False(bridge.CheckRegister("RewardBackAddCoinBg"));
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "参数异常或未注册Action:RewardBackAddCoinBg");
    }

    [Fact]
    public void A_different_action_for_a_pending_key_replaces_it_with_a_warning_and_only_the_new_one_pays()
    {
        var (w, bridge) = Bridge();
        var old = new Counter();
        var fresh = new Counter();
        bridge.ClickWatchAdBtn("WatchAds", old.Run);
        // Each mention of old.Run makes a new delegate, but delegates with the same target and
        // method are equal, so this repeat counts as no replacement.
        bridge.ClickWatchAdBtn("WatchAds", old.Run);
        Assert.False(w.Log.Contains("请注意你替换了委托!"));
        bridge.ClickWatchAdBtn("WatchAds", fresh.Run);
        Assert.True(w.Log.Contains("请注意你替换了委托!"));

        // Three ads were shown; whichever answers first pays the one pending action.
        foreach (var done in w.Ads.Pending) done(ServiceResult.Ok());
        w.Step();
        // The first of the three answers runs the fresh action and clears the key; the other two
        // find nothing left to pay.
        Assert.Equal((0, 1), (old.Runs, fresh.Runs));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_request_without_an_ad_type_registers_and_sends_nothing(string? adType)
    {
        var (w, bridge) = Bridge();
        // Compared with a count taken beforehand, so anything the menu sent while opening does not
        // matter.
        var sentBefore = w.Fakes.Host.Invoked.Count;
        bridge.ClickWatchAdBtn(adType!, new Counter().Run);
        Assert.Equal(sentBefore, w.Fakes.Host.Invoked.Count);
        Assert.Empty(w.Ads.RewardedAsked);
        Assert.True(w.Log.Contains("广告类型为空!"));
    }

    [Fact]
    public void A_key_registered_without_an_action_is_reported_and_stays()
    {
        var (w, bridge) = Bridge();
        bridge.AddAdListener("RewardX", null);
        bridge.DispatchRewardEvent("RewardX");
        Assert.True(w.Log.Contains("事件为空:RewardX"));
        Assert.True(bridge.CheckRegister("RewardX"));
        bridge.RemoveAdListener("RewardX");
        // The key went with the first removal, so this second one finds nothing and logs that no
        // such action exists.
        bridge.RemoveAdListener("RewardX");
        Assert.True(w.Log.Contains("不存在RewardX的委托!"));
    }
}
