using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Services;

/// <summary>
/// The outgoing half of the host bridge: tells the host's helper about screens and buttons. It
/// lives on the object "Util", made on first use and kept across scene changes.
/// </summary>
public sealed class SendMsgAndroidUtil : Behaviour
{
    /// <summary>The bridge of the world, created on first use (behaviours say <c>SendMsgAndroidUtil.Instance</c>).</summary>
    public static SendMsgAndroidUtil For(World world)
    {
        var bridge = world.Shared.Get<SendMsgAndroidUtil>();
        if (bridge != null) return bridge;
        var util = world.CreateObject(ObjectNames.Util);
        bridge = util.Add(new SendMsgAndroidUtil());
        world.KeepAcrossScenes(util);
        world.Shared.Set(bridge);
        return bridge;
    }

    /// <summary>Sends "Open" + name (or "Close" + name).</summary>
    public void ClickOpenUIBtn(string uiName, bool isOpen)
    {
        World.Services.HostHelper.Invoke((isOpen ? "Open" : "Close") + uiName);
    }

    protected override void OnDestroyed()
    {
        World.Shared.Clear(this);
    }
}
