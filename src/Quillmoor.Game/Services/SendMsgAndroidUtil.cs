using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Services;

/// <summary>
/// The outgoing half of the host bridge: tells the host's helper about screens and buttons. It
/// lives on the object "Util", made on first use and kept across scene changes.
/// </summary>
public sealed class SendMsgAndroidUtil : Behaviour
{
    private static SendMsgAndroidUtil? instance;

    /// <summary>The bridge of the world, created on first use.</summary>
    public static SendMsgAndroidUtil Instance(World world)
    {
        if (instance != null && instance.World == world && !instance.Owner.IsDestroyed) return instance;
        var util = world.CreateObject(ObjectNames.Util);
        var bridge = util.Add(new SendMsgAndroidUtil());
        world.KeepAcrossScenes(util);
        instance = bridge;
        return bridge;
    }

    /// <summary>Forgets the bridge of an earlier world.</summary>
    internal static void Reset() => instance = null;

    /// <summary>Sends "Open" + name (or "Close" + name).</summary>
    public void ClickOpenUIBtn(string uiName, bool isOpen)
    {
        var helper = GameServices.Of(World).HostHelper;
        helper?.Invoke((isOpen ? "Open" : "Close") + uiName);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
