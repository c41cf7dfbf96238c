/*
 * Drives the sandbox billing through purchase, consume, refusal and crash recovery against a real
 * database and saved state in a temporary folder. Run opens the store, the database and the
 * billing on that folder, so a second Run on the same folder, once the first is disposed, plays
 * the part of a restart. The billing answers through callbacks, which Run.Call and Run.Consume
 * turn into return values, while ScriptedScreens answers its dialogs at once. Gold lives in the
 * store and purchases in the database, and the recovery tests stop between the two writes to check
 * that they still come to one payment. The last theory does so with a child process that is
 * killed.
 */
using System.Diagnostics;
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

/// <summary>Dialogs answered by the test: purchases confirmed or not, names typed.</summary>
public sealed class ScriptedScreens : IServiceScreens
{
    /// <summary>
    /// Read when a dialog is raised, so a test can flip it between two purchases of the same run.
    /// </summary>
    public bool Confirm = true;
    /// <summary>
    /// An empty queue makes Dequeue throw, so a name dialog the test did not prepare for fails it.
    /// </summary>
    public Queue<string?> Names { get; } = new();
    public List<string> Asked { get; } = new();
    public List<IReadOnlyList<BoardView>> Shown { get; } = new();
    /// <summary>
    /// Null until ShowBoards has been called; afterwards it holds the callback of the latest call.
    /// </summary>
    public Action? ChangePlayer;

    /// <summary>
    /// Answers before it returns. Run.Call and Run.Consume depend on this, since they read the
    /// result as soon as the billing call comes back.
    /// </summary>
    public void ConfirmPurchase(string productId, string title, Action<bool> answer)
    {
        Asked.Add(title);
        answer(Confirm);
    }

    public void AskPlayerName(string current, IReadOnlyList<string> known, Action<string?> answer) => answer(Names.Dequeue());

    public void ShowBoards(IReadOnlyList<BoardView> boards, string player, Action changePlayer)
    {
        Shown.Add(boards);
        ChangePlayer = changePlayer;
    }
}

/// <summary>The sandbox store against its real database and saved state in a data folder.</summary>
public sealed class SandboxBillingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives the cases separate
    /// folders. The path is only named here; opening a store or the test itself creates the folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"sstore-billing-{Guid.NewGuid():N}");
    private readonly MemoryLog log = new();

    public void Dispose()
    {
        // IOException also covers a missing folder. Other failures, such as denied access, still
        // surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>One run of the game on the folder: its store, database and sandbox billing.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The store and the database come first because the billing is built on both. Screens is
        /// already set, as property initialisers run before this body. The fixed clock keeps the
        /// billing's times independent of the day the test runs.
        /// </summary>
        public Run(string dir, MemoryLog log)
        {
            Store = FileStore.Open(dir, log);
            Db = GameDatabase.Open(dir, log);
            Billing = new SandboxBilling(Db, Store, log, () => new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc)) { Screens = Screens };
        }

        public FileStore Store { get; }
        public GameDatabase Db { get; }
        public ScriptedScreens Screens { get; } = new();
        public SandboxBilling Billing { get; }
        /// <summary>
        /// Read from the store at each access, so it shows what has been saved rather than a
        /// running total.
        /// </summary>
        public int Gold => Store.GetInt(SavedState.Gold, 0);

        /// <summary>The game's side of a consume: the answer adds the pack's gold.</summary>
        public BillingResult Consume(string id)
        {
            BillingResult? r = null;
            // The gold is added inside the callback, between the billing's own steps before and
            // after the answer. A refused consume leaves the gold as it was.
            Billing.Consume(id, a =>
            {
                r = a;
                if (a.Succeeded) Store.SetInt(SavedState.Gold, Gold + GameBillingManagerExample.GoldOf(a.ProductId));
            });
            // Holds because the callback has run by the time Consume returns; a late answer would
            // give the caller null.
            return r!;
        }

        /// <summary>
        /// Takes a lambda that passes the given callback on, as in d =&gt; run.Billing.Purchase(id,
        /// d), and returns what that callback received. It suits calls that answer before
        /// returning; with a late answer the result would be null.
        /// </summary>
        public BillingResult Call(Action<Action<BillingResult>> call)
        {
            BillingResult? r = null;
            call(a => r = a);
            return r!;
        }

        /// <summary>
        /// Closes both so that another Run can open the same folder. An open purchase is left in
        /// whatever state it had, which the restart tests rely on.
        /// </summary>
        public void Dispose()
        {
            Db.Dispose();
            Store.Dispose();
        }
    }

    /// <summary>
    /// Taken from the game's product list, so Connect is asked about the same ids that GoldOf is
    /// given later.
    /// </summary>
    private static readonly string[] Ids = [.. GameBillingManagerExample.Products.Select(p => p.Id)];

    /// <summary>A dialog left open: its answer is never given.</summary>
    private sealed class OpenDialog : IServiceScreens
    {
        /// <summary>
        /// Dropping the answer keeps the purchase pending, which is the state the last refusal
        /// below needs.
        /// </summary>
        public void ConfirmPurchase(string productId, string title, Action<bool> answer) { }
        public void AskPlayerName(string current, IReadOnlyList<string> known, Action<string?> answer) { }
        public void ShowBoards(IReadOnlyList<BoardView> boards, string player, Action changePlayer) { }
    }

    /// <summary>Every refusal of the store reads in Chinese in the message box, the product's name aside, and as it was in English.</summary>
    [Fact]
    public void Every_refusal_of_the_store_is_shown_in_either_language()
    {
        using var run = new Run(dir, log);
        run.Call(d => run.Billing.Connect(Ids, d));
        // The order matters: the codes are compared by position with the expected list further
        // down.
        var refusals = new List<BillingResult>
        {
            run.Call(d => run.Billing.Purchase("no_such_pack", d)),
            run.Call(d => run.Billing.Consume("6000_gold", d)),
        };
        run.Screens.Confirm = false;
        refusals.Add(run.Call(d => run.Billing.Purchase("6000_gold", d)));
        run.Screens.Confirm = true;
        // Confirmed this time, and not added to the refusals. It makes the pack owned, so the
        // identical purchase that follows is refused as already owned.
        run.Call(d => run.Billing.Purchase("6000_gold", d));
        refusals.Add(run.Call(d => run.Billing.Purchase("6000_gold", d)));
        // With no screens there is nothing to confirm the purchase with, so it is refused as
        // unavailable instead of going through unasked.
        run.Billing.Screens = null;
        refusals.Add(run.Call(d => run.Billing.Purchase("2000_gold", d)));
        run.Billing.Screens = new OpenDialog();
        // This purchase waits on a dialog that gives no answer. The next one therefore meets a
        // purchase in progress and gets ServiceUnavailable, the second of the two in the expected
        // list.
        run.Billing.Purchase("2000_gold", _ => { });
        refusals.Add(run.Call(d => run.Billing.Purchase("2000_gold", d)));

        Assert.All(refusals, r => Assert.False(r.Succeeded));
        Assert.Equal(
            [SandboxBilling.ItemUnavailable, SandboxBilling.ItemNotOwned, SandboxBilling.UserCancelled, SandboxBilling.ItemAlreadyOwned, SandboxBilling.ServiceUnavailable, SandboxBilling.ServiceUnavailable],
            refusals.Select(r => r.Result.Code));
        foreach (var r in refusals)
        {
            var text = GameBillingManagerExample.Describe(r);
            var chinese = Game.Content.Strings.Show(text, Game.Content.Language.Chinese);
            Assert.Equal(text, Game.Content.Strings.Show(text, Game.Content.Language.English));
            // Two Latin letters in a row would mean a piece of English was left untranslated. The
            // unknown product id is removed first because it appears in the message as it was
            // passed in.
            Assert.DoesNotMatch("[A-Za-z]{2,}", chinese.Replace("no_such_pack", "", StringComparison.Ordinal));
            Assert.StartsWith(r.Result.Code + " ", chinese, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_confirmed_purchase_is_owned_until_consumed_then_paid_once()
    {
        using (var run = new Run(dir, log))
        {
            run.Call(d => run.Billing.Connect(Ids, d));
            var bought = run.Call(d => run.Billing.Purchase("25000_gold", d));
            Assert.True(bought.Succeeded);
            Assert.Equal(["25000 gold"], run.Screens.Asked);
            // Buying alone pays nothing: the row is Owned and the gold is still 0 until the
            // consume below.
            Assert.Equal(PurchaseState.Owned, Assert.Single(run.Db.AllPurchases()).State);
            Assert.Equal(0, run.Gold);

            Assert.True(run.Consume("25000_gold").Succeeded);
            Assert.Equal(25000, run.Gold);
            // A second consume (a repeated answer, a second press) finds nothing owned.
            Assert.Equal(SandboxBilling.ItemNotOwned, run.Consume("25000_gold").Result.Code);
            Assert.Equal(25000, run.Gold);
            Assert.Equal(PurchaseState.Consumed, Assert.Single(run.Db.AllPurchases()).State);
            Assert.Equal("", run.Store.GetString(SandboxBilling.CreditedKey, ""));
        }
        // A new run sees just what reached the disk. Had the consume not been recorded, Connect
        // would report the pack as purchased and it could be paid again.
        using (var again = new Run(dir, log))
        {
            var inventory = again.Call(d => again.Billing.Connect(Ids, d));
            Assert.DoesNotContain(inventory.Products, p => p.Purchased);
            Assert.Equal(25000, again.Gold);
        }
    }

    [Fact]
    public void Refused_purchases_record_nothing()
    {
        using var run = new Run(dir, log);
        run.Call(d => run.Billing.Connect(Ids, d));
        run.Screens.Confirm = false;
        Assert.Equal(SandboxBilling.UserCancelled, run.Call(d => run.Billing.Purchase("6000_gold", d)).Result.Code);
        Assert.Equal(SandboxBilling.ItemUnavailable, run.Call(d => run.Billing.Purchase("999_gold", d)).Result.Code);
        // Neither the cancelled purchase nor the unknown id may leave a row, since a row left
        // behind could later be taken for something owed.
        Assert.Empty(run.Db.AllPurchases());

        run.Screens.Confirm = true;
        run.Call(d => run.Billing.Purchase("6000_gold", d));
        // Still waiting to be consumed: a second one is refused, as the store refuses an owned item.
        Assert.Equal(SandboxBilling.ItemAlreadyOwned, run.Call(d => run.Billing.Purchase("6000_gold", d)).Result.Code);
        Assert.Single(run.Db.AllPurchases());
    }

    /// <summary>What a run that died mid-consume left is settled at the next connect: paid or owned again, never both.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_left_consuming_is_settled_by_whether_its_gold_was_saved(bool goldSaved)
    {
        using (var run = new Run(dir, log))
        {
            run.Call(d => run.Billing.Connect(Ids, d));
            run.Call(d => run.Billing.Purchase("12000_gold", d));
            // The token identifies the purchase's row, and below it also marks which purchase the
            // saved gold belongs to.
            var token = Assert.Single(run.Db.AllPurchases()).Token;
            // Sets by hand the state between the start and the end of a consume, as if the run had
            // died there.
            run.Db.SetState(token, PurchaseState.Consuming, DateTime.UtcNow);
            // The token under CreditedKey tells the next Connect that this purchase's gold is
            // already saved. With it, the purchase is closed and the gold stays 12000. Without it,
            // the purchase is owned again and the consume below adds 12000 to 0. Both cases end at
            // 12000.
            if (goldSaved)
            {
                run.Store.SetInt(SavedState.Gold, 12000);
                run.Store.SetString(SandboxBilling.CreditedKey, token);
            }
        }
        using var again = new Run(dir, log);
        var inventory = again.Call(d => again.Billing.Connect(Ids, d));
        Assert.Equal(!goldSaved, inventory.Products.Single(p => p.Id == "12000_gold").Purchased);
        if (!goldSaved) again.Consume("12000_gold");
        Assert.Equal(12000, again.Gold);
        Assert.Equal(PurchaseState.Consumed, Assert.Single(again.Db.AllPurchases()).State);
        // A further consume must be refused, or the gold would reach 24000.
        Assert.Equal(SandboxBilling.ItemNotOwned, again.Consume("12000_gold").Result.Code);
        Assert.Equal(12000, again.Gold);
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("SQLite format 3\0 and then nothing that makes sense.........................................................................")]
    public void A_corrupt_database_is_set_aside_with_what_it_held_and_the_game_goes_on(string content)
    {
        // Nothing has been opened on the folder yet, so it has to be made before the file can be
        // written.
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, GameDatabase.FileName);
        // The second content begins with the header text of a real SQLite file, so a look at the
        // first bytes would not be enough to tell that it is damaged.
        File.WriteAllText(path, content);
        // Takes the first set-aside name, so the damaged database has to go to ".corrupt.1" and
        // leave this older file untouched.
        File.WriteAllText(path + ".corrupt", "an earlier one");

        using (var db = GameDatabase.Open(dir, log))
        {
            Assert.True(db.IsPersistent);
            Assert.Equal(path + ".corrupt.1", db.SetAsidePath);
            Assert.Equal(content, File.ReadAllText(path + ".corrupt.1"));
            Assert.Equal("an earlier one", File.ReadAllText(path + ".corrupt"));
            Assert.Contains(log.Lines, l => l.Message.Contains("set aside", StringComparison.Ordinal) && l.Message.Contains("not yet credited", StringComparison.Ordinal));
            // Found again after reopening below, which shows that the replacement database is kept
            // on disk.
            db.AddPurchase("6000_gold", DateTime.UtcNow);
        }
        using var reopened = GameDatabase.Open(dir, log);
        Assert.Null(reopened.SetAsidePath);
        Assert.Single(reopened.AllPurchases());
    }

    /// <summary>
    /// The game itself in a child process buys the 6000 pack and is killed with SIGKILL at a point
    /// of the purchase; the next start (the main menu connecting the store) pays it exactly once.
    /// </summary>
    [Theory]
    [InlineData(CrashPoint.BeforeConsume)]
    [InlineData(CrashPoint.BeforeGoldSaved)]
    [InlineData(CrashPoint.AfterGoldSaved)]
    public void A_game_killed_during_a_purchase_pays_it_exactly_once_at_the_next_start(CrashPoint point)
    {
        Directory.CreateDirectory(dir);
        // Starts this test assembly as a program of its own, passing the verb, the folder and the
        // crash point by name. A separate process is needed because a kill gives no chance to
        // flush or dispose.
        var child = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(CrashHost).Assembly.Location, CrashHost.Verb, dir, point.ToString() },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            // Waits for the child to report that it has reached the crash point; null means that
            // it ended its output or took over a minute.
            var line = ReadLine(child, TimeSpan.FromSeconds(60));
            if (line != CrashHost.Ready)
            {
                // Killed before its errors are read, because ReadToEnd returns once the stream
                // closes and a live child would keep it open.
                child.Kill();
                Assert.Fail($"the child said '{line}' ({child.StandardError.ReadToEnd()})");
            }
        }
        finally
        {
            // Runs on failure too, so no child outlives the test. The wait makes sure the process
            // is gone before its files are read.
            child.Kill();
            child.WaitForExit();
        }
        // The kill came where it was meant to: the gold reached the file only at the last point.
        Assert.Equal(point == CrashPoint.AfterGoldSaved ? 6000 : 0, GoldOnDisk());

        // The first start settles the purchase and the second shows that settling is not repeated:
        // 6000 both times, not 12000 on the second.
        for (var start = 0; start < 2; start++)
        {
            using var store = FileStore.Open(dir, log);
            var desktop = new DesktopServices(log, store, new OfflineWebClient(), dir);
            var world = GameSetup.CreateWorld(desktop.Services);
            desktop.Attach(world);
            world.Scenes.LoadNow(SceneNames.Main);
            world.Step();
            Assert.Equal(6000, store.GetInt(SavedState.Gold, 0));
            // Assert.All passes on an empty list, so the Single check after it is what proves that
            // the purchase was kept.
            Assert.All(desktop.Database.AllPurchases(), p => Assert.Equal(PurchaseState.Consumed, p.State));
            Assert.Single(desktop.Database.AllPurchases());
            // Gold and purchases must both be on disk and the database closed before the next pass
            // opens the same folder.
            store.Flush();
            desktop.Database.Dispose();
        }
    }

    /// <summary>The gold the saved state's file holds (0 when none), read as text: opening the store would be the next start.</summary>
    private int GoldOnDisk()
    {
        var file = Path.Combine(dir, FileStore.FileName);
        var m = System.Text.RegularExpressions.Regex.Match(File.Exists(file) ? File.ReadAllText(file) : "", "\"GOLD\"\\s*:\\s*(-?\\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Returns null on a timeout and also at the end of the output. After a timeout the pool thread
    /// stays blocked in the read until the caller kills the child.
    /// </summary>
    private static string? ReadLine(Process p, TimeSpan timeout)
    {
        // A plain blocking read on a pool thread: an async read would wait on the test runner's own context.
        var read = Task.Run(p.StandardOutput.ReadLine);
        return read.Wait(timeout) ? read.Result : null;
    }
}
