using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Services;

/// <summary>
/// The outgoing half of the host bridge: tells the host's helper about screens and buttons and
/// asks it for rewarded ads. It lives on the object "Util", made on first use and kept across
/// scene changes, together with <see cref="ReciveAndroidMsgUtil"/>, which takes the host's
/// answers. Reward actions wait in <see cref="actDict"/> under "Reward" + ad type until the host
/// reports the ad as watched; each pays out at most once.
/// </summary>
public sealed class SendMsgAndroidUtil : Behaviour
{
    private readonly Dictionary<string, Action?> actDict = new(StringComparer.Ordinal);

    /// <summary>The bridge of the world, created on first use (behaviours say <c>SendMsgAndroidUtil.Instance</c>).</summary>
    public static SendMsgAndroidUtil For(World world)
    {
        var bridge = world.Shared.Get<SendMsgAndroidUtil>();
        if (bridge != null) return bridge;
        var util = world.CreateObject(ObjectNames.Util);
        bridge = util.Add(new SendMsgAndroidUtil());
        util.Add(new ReciveAndroidMsgUtil());
        world.KeepAcrossScenes(util);
        world.Shared.Set(bridge);
        return bridge;
    }

    /// <summary>Sends "Open" + name (or "Close" + name).</summary>
    public void ClickOpenUIBtn(string uiName, bool isOpen)
    {
        World.Services.HostHelper.Invoke((isOpen ? "Open" : "Close") + uiName);
    }

    /// <summary>
    /// Asks for a rewarded ad of <paramref name="adType"/>: <paramref name="act"/> is registered
    /// under "Reward" + type, then the key goes to the host. The ad itself is shown by the
    /// platform's rewarded-ad service standing in for the host's own; when it reports the reward
    /// earned, the key comes back as the host's message would.
    /// </summary>
    public void ClickWatchAdBtn(string adType, Action act)
    {
        if (string.IsNullOrEmpty(adType))
        {
            Log("广告类型为空!");
            return;
        }
        var key = "Reward" + adType;
        AddAdListener(key, act);
        World.Services.HostHelper.Invoke(key);
        World.Services.RewardedAds.Show(adType, result =>
        {
            // The answer may come after the bridge is gone (the world shut down meanwhile).
            if (result.Succeeded && !Owner.IsDestroyed) DispatchRewardEvent(key);
        });
    }

    public void AddAdListener(string key, Action? act)
    {
        if (!actDict.TryGetValue(key, out var held))
        {
            actDict.Add(key, act);
            return;
        }
        // Equal delegates: the same method on the same object, even when made anew.
        if (Equals(held, act)) return;
        actDict[key] = act;
        Log("请注意你替换了委托!");
    }

    public void RemoveAdListener(string key)
    {
        if (!actDict.Remove(key)) Log("不存在" + key + "的委托!");
    }

    public bool CheckRegister(string key) => actDict.ContainsKey(key);

    /// <summary>Runs and removes the action registered under <paramref name="key"/>.</summary>
    public void DispatchRewardEvent(string key)
    {
        if (!actDict.TryGetValue(key, out var act))
        {
            World.Log.Error("参数异常或未注册Action:" + key);
            return;
        }
        if (act == null)
        {
            Log("事件为空:" + key);
            return;
        }
        // Removed before running, so an action that asks for the same ad again keeps its new entry.
        actDict.Remove(key);
        act();
        Log("分发广告奖励! " + key);
    }

    /// <summary>The bridge's diagnostic hook: a short line in the debug log.</summary>
    public void Log(string text, bool isError = false)
    {
        if (isError) World.Log.Error(text);
        else World.Log.Debug(text);
    }

    protected override void OnDestroyed()
    {
        World.Shared.Clear(this);
    }
}

/// <summary>The incoming half of the host bridge, on the object "Util": the host's messages arrive here.</summary>
public sealed class ReciveAndroidMsgUtil : Behaviour
{
    /// <summary>The host reports a rewarded ad as watched: <paramref name="rewardType"/> is the "Reward" + type key.</summary>
    public void GetAndroidMsg(string rewardType) => SendMsgAndroidUtil.For(World).DispatchRewardEvent(rewardType);
}
