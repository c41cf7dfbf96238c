using System.Collections.Concurrent;
using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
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
    public const string JavaClassStr = "com.android.boot.faker.AndroidHelper";
    public const string methodNameStr = "invoke";

    /// <summary>What a custom reward the space key grants is worth (a shortcut for trying a handler out).</summary>
    public const int SpaceKeyReward = 100;

    private readonly Dictionary<string, Action?> actDict = new(StringComparer.Ordinal);
    private Action<int>? custRewardAct;

    /// <summary>The host's helper, or none when the host has no helper: then every send is dropped.</summary>
    private IHostHelper? javaObj;

    /// <summary>The bridge of the world, created on first use (behaviours say <c>SendMsgAndroidUtil.Instance</c>).</summary>
    public static SendMsgAndroidUtil For(World world)
    {
        var bridge = world.Shared.Get<SendMsgAndroidUtil>();
        if (bridge != null) return bridge;
        var util = world.CreateObject(ObjectNames.Util);
        bridge = util.Add(new SendMsgAndroidUtil());
        var receiver = util.Add(new ReciveAndroidMsgUtil());
        world.KeepAcrossScenes(util);
        world.Shared.Set(bridge);
        var host = world.Services.HostHelper;
        bool made;
        try { made = host.Create(receiver); }
        catch (Exception e)
        {
            world.Log.Warn("the host's helper could not be made: " + e.Message);
            made = false;
        }
        if (made) bridge.javaObj = host;
        else bridge.Log("JavaObject异常");
        return bridge;
    }

    /// <summary>Whether the host's helper exists (sends reach it).</summary>
    public bool HasHost => javaObj != null;

    private void Send(string text)
    {
        if (javaObj == null) return;
        try { javaObj.Invoke(text); }
        catch (Exception e) { World.Log.Warn($"the host's helper failed on \"{text}\": {e.Message}"); }
    }

    /// <summary>Sends "Open" + name (or "Close" + name).</summary>
    public void ClickOpenUIBtn(string uiName, bool isOpen) => Send((isOpen ? "Open" : "Close") + uiName);

    /// <summary>
    /// Asks the host for a rewarded ad of <paramref name="adType"/>: <paramref name="act"/> is
    /// registered under "Reward" + type (with or without a host), then the key goes to the host,
    /// which sends it back to "Util" once the ad was watched.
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
        Send(key);
    }

    public void ClickOpenSettingBtn(bool isOpen) => Send(isOpen ? "OpenSetting" : "CloseSetting");

    public void ClickPauseBtn(bool isPause) => Send(isPause ? "PauseGame" : "ContinueGame");

    public void ClickSelectBtn(string btnName) => Send("Click" + btnName);

    public void NotifyMessage(string msg) => Send("Msg" + msg);

    public void NotifyGameWin() => Send("NotifyGameWin");

    public void NotifyGameOver() => Send("NotifyGameOver");

    public void LoadScene(string scenceName) => Send("Load" + scenceName);

    /// <summary>Sets the handler of custom rewards and tells the host how to reach it.</summary>
    public void AddCustomAdReward(Action<int>? act)
    {
        if (act == null)
        {
            Log("添加的事件为空!");
            return;
        }
        custRewardAct = act;
        Send("Please use \"CustomReward\" to add custom rewards.");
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
            World.Log.Error("参数异常或未注册Action:" + ReciveAndroidMsgUtil.Echo(key));
            return;
        }
        if (act == null)
        {
            Log("事件为空:" + key);
            return;
        }
        // Removed before running, so an action that asks for the same ad again keeps its new entry.
        RemoveAdListener(key);
        act();
        Log("分发广告奖励! " + key);
    }

    /// <summary>Pays a custom reward of <paramref name="n"/> to the handler, when one was set.</summary>
    public void DispatchCustomAdReward(int n)
    {
        if (custRewardAct == null)
        {
            Log("没有注册Action!");
            return;
        }
        custRewardAct(n);
        Log("分发自定义奖励!");
    }

    protected override void OnFrame()
    {
        if (World.Input.WasKeyPressed(Key.Space)) DispatchCustomAdReward(SpaceKeyReward);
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

/// <summary>
/// The incoming half of the host bridge, on the object "Util": the host's messages arrive here.
/// They may come from any thread; each is held until the object's next frame and then handed to
/// the method it names, on the game's thread, in the order they came.
/// </summary>
public sealed class ReciveAndroidMsgUtil : Behaviour, IHostReplies
{
    private readonly ConcurrentQueue<(string Method, string Text)> inbox = new();

    /// <summary>The most characters of a host's text a log line repeats.</summary>
    public const int EchoLength = 40;

    void IHostReplies.Deliver(string method, string text) => inbox.Enqueue((method ?? "", text ?? ""));

    protected override void OnFrame()
    {
        // Only what was there when the frame began: a message sent while these run waits a frame.
        for (var n = inbox.Count; n > 0 && inbox.TryDequeue(out var m); n--)
        {
            switch (m.Method)
            {
                case nameof(GetAndroidMsg): GetAndroidMsg(m.Text); break;
                case nameof(CustomReward): CustomReward(m.Text); break;
                default: World.Log.Warn($"the host sent \"{Echo(m.Method)}\", which \"{ObjectNames.Util}\" does not have; dropped"); break;
            }
        }
    }

    /// <summary>The host reports a rewarded ad as watched: <paramref name="rewardType"/> is the "Reward" + type key.</summary>
    public void GetAndroidMsg(string rewardType) => SendMsgAndroidUtil.For(World).DispatchRewardEvent(rewardType);

    /// <summary>
    /// A reward of a given amount: the decimal number after the last "m" of the text (the whole
    /// text when it has none). An amount missing, below 1, or not a 32-bit decimal number is
    /// refused with a line in the error log.
    /// </summary>
    public void CustomReward(string rewardType)
    {
        var text = rewardType ?? "";
        var amount = text[(text.LastIndexOf('m') + 1)..];
        if (amount.Length == 0)
        {
            World.Log.Error("未添加数量!");
            return;
        }
        if (int.TryParse(amount, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= 1)
            SendMsgAndroidUtil.For(World).DispatchCustomAdReward(n);
        else
            World.Log.Error("数量异常:" + Echo(amount));
    }

    /// <summary>A text from outside as a log line may show it: short, without control characters.</summary>
    internal static string Echo(string text)
    {
        var cut = text.Length > EchoLength ? text[..EchoLength] + "…" : text;
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
