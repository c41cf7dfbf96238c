using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Desktop.Tests.Store;

/// <summary>Where the child process stops and waits to be killed.</summary>
public enum CrashPoint
{
    /// <summary>The purchase is confirmed; the game has not begun to consume it.</summary>
    BeforeConsume,
    /// <summary>The gold is added in memory; nothing of it has reached the saved state's file.</summary>
    BeforeGoldSaved,
    /// <summary>The gold is on disk; the purchase is not marked consumed yet.</summary>
    AfterGoldSaved,
}

/// <summary>
/// The child process of the crash tests: the game with the real data folder buys the 6000 pack
/// through the sandbox dialog, then stops at a <see cref="CrashPoint"/>, says "ready" on stdout
/// and waits there to be killed.
/// </summary>
public static class CrashHost
{
    public const string Verb = "crash-host";
    public const string Ready = "ready";
    public const string Product = "6000_gold";

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Verb || !Enum.TryParse<CrashPoint>(args[2], out var point))
        {
            Console.Error.WriteLine($"usage: {Verb} DATA_DIR BeforeConsume|BeforeGoldSaved|AfterGoldSaved");
            return 2;
        }
        var log = new MemoryLog();
        // A write delay longer than the test: only an explicit flush reaches the disk.
        var file = FileStore.Open(args[1], log, TimeSpan.FromHours(1));
        var store = new StoppingStore(file, point);
        var desktop = new DesktopServices(log, store, new OfflineWebClient(), args[1]);
        var services = desktop.Services with { Billing = point == CrashPoint.BeforeConsume ? new StopAtConsume(desktop.Billing) : desktop.Billing };
        var world = GameSetup.CreateWorld(services);
        desktop.Attach(world);
        world.Scenes.LoadNow(SceneNames.Main);
        world.Step();
        GameBillingManagerExample.purchase(world, Product);
        ConfirmPurchase(world);
        Console.Error.WriteLine("the crash point was never reached");
        return 1;
    }

    /// <summary>Presses Buy in the sandbox dialog now on screen.</summary>
    public static void ConfirmPurchase(World world)
    {
        var buy = world.Find("btn_Buy")?.GetComponent<Button>() ?? throw new InvalidOperationException("no purchase dialog");
        buy.Click();
    }

    private static void Stop()
    {
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    private sealed class StopAtConsume(IBilling inner) : IBilling
    {
        public void Connect(IReadOnlyList<string> productIds, Action<BillingResult> done) => inner.Connect(productIds, done);
        public void Purchase(string productId, Action<BillingResult> done) => inner.Purchase(productId, done);
        public void Consume(string productId, Action<BillingResult> done) => Stop();
    }

    /// <summary>The data folder's store, stopping at the flush that follows the gold.</summary>
    private sealed class StoppingStore(FileStore inner, CrashPoint point) : IKeyValueStore, IStoreBatch
    {
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void Together(Action writes) => inner.Together(writes);

        public void Flush()
        {
            var paid = inner.GetString(SandboxBilling.CreditedKey, "").Length > 0;
            if (paid && point == CrashPoint.BeforeGoldSaved) Stop();
            inner.Flush();
            if (paid && point == CrashPoint.AfterGoldSaved) Stop();
        }
    }
}
