/*
 * Exercises the local leaderboards at two levels, then the sandbox purchase dialog. The first
 * tests drive LocalLeaderboards directly over a GameDatabase, with ScriptedScreens answering the
 * name prompts from a queue and a settable clock dating the scores. The later ones build a
 * headless game world and work its real screens by typing and clicking, then check labels, saved
 * state and database. xUnit makes a new instance of the class for each test case, so the folder,
 * log and clock below are not shared between tests.
 */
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

/// <summary>The leaderboards kept on this machine: names, several players, best values, ranks, and the screens.</summary>
public sealed class LocalLeaderboardsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"sstore-boards-{Guid.NewGuid():N}");
    private readonly MemoryLog log = new();
    /// <summary>
    /// The clock handed to the boards. Tests move it forward by hand, so dates and the order of
    /// equal scores don't depend on how fast the test runs.
    /// </summary>
    private DateTime now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // Most tests here never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and so is swallowed here too.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static readonly BoardInfo[] Boards = [.. GPPS.Boards.Select(b => new BoardInfo(b.Id, b.Title))];

    /// <summary>
    /// The lambda reads the field at each call, so moving the clock also affects boards that are
    /// already open.
    /// </summary>
    private LocalLeaderboards Open(GameDatabase db, ScriptedScreens screens) => new(db, Boards, log, () => now) { Screens = screens };

    /// <summary>
    /// Turns a callback-style call into a return value. The callback must run before the call
    /// returns; otherwise r is still null and reading Value throws.
    /// </summary>
    private static ServiceResult Answer(Action<Action<ServiceResult>> call)
    {
        ServiceResult? r = null;
        call(a => r = a);
        return r!.Value;
    }

    /// <summary>
    /// The length limit sits between the two long cases: "sixteen letters!" has 16 characters and
    /// is kept, "seventeen letters" has 17 and is refused. Runs of spaces shrink to one, but a tab
    /// inside a name refuses it.
    /// </summary>
    [Theory]
    [InlineData("  Ada   Lovelace ", "Ada Lovelace")]
    [InlineData("x", "x")]
    [InlineData("sixteen letters!", "sixteen letters!")]
    [InlineData("seventeen letters", null)]
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData("tab\there", null)]
    [InlineData("名字", null)]
    public void A_typed_name_is_tidied_or_refused(string typed, string? name) => Assert.Equal(name, LocalLeaderboards.CleanName(typed));

    [Fact]
    public void Several_players_keep_their_own_best_rows_and_the_one_signed_in_is_remembered()
    {
        Directory.CreateDirectory(dir);
        // The block closes this database before the second one opens the same folder, so what is
        // checked there has to come from disk.
        using (var db = GameDatabase.Open(dir, log))
        {
            var screens = new ScriptedScreens();
            var boards = Open(db, screens);
            Assert.False(boards.IsSignedIn);
            // With nobody signed in, a submit is answered with code 4; an unknown board, tried
            // further down while Ada is signed in, gives 5.
            Assert.Equal(4, Answer(r => boards.Submit(GPPS.TotalScoreBoard, 10, r)).Code);

            // Cancelling signs nobody in.
            screens.Names.Enqueue(null);
            Assert.False(Answer(boards.SignIn).Succeeded);
            Assert.False(boards.IsSignedIn);

            screens.Names.Enqueue("Ada");
            Assert.True(Answer(boards.SignIn).Succeeded);
            boards.Submit(GPPS.TotalScoreBoard, 500, _ => { });
            now = now.AddDays(1);
            boards.Submit(GPPS.TotalScoreBoard, 300, _ => { });   // lower: Ada keeps 500 and its date

            screens.Names.Enqueue("Bob");
            boards.SignIn(_ => { });
            boards.Submit(GPPS.TotalScoreBoard, 900, _ => { });
            boards.Submit(GPPS.LevelsBoard, 4, _ => { });

            screens.Names.Enqueue("cara");
            boards.SignIn(_ => { });
            boards.Submit(GPPS.TotalScoreBoard, 500, _ => { });   // equal to Ada's: same rank, Ada first
            // The same name in other letters is the same player.
            screens.Names.Enqueue("ADA");
            boards.SignIn(_ => { });
            boards.Submit(GPPS.TotalScoreBoard, 700, _ => { });
            // "ADA" was typed, yet the spelling from the first sign-in stays.
            Assert.Equal("Ada", boards.PlayerName);
            Assert.Equal(5, Answer(r => boards.Submit("no_such_board", 1, r)).Code);
        }
        using (var db = GameDatabase.Open(dir, log))
        {
            var screens = new ScriptedScreens();
            var boards = Open(db, screens);
            // No name is queued on the new screens, so the sign-in can't have come from a prompt.
            Assert.True(boards.IsSignedIn);
            Assert.Equal("Ada", boards.PlayerName);
            var views = boards.Views();
            Assert.Equal(Boards, views.Select(v => v.Board));
            var total = views[0];
            Assert.Equal([(1, "Bob", 900L), (2, "Ada", 700L), (3, "cara", 500L)], total.Rows.Select(r => (r.Rank, r.Name, r.Value)));
            Assert.Equal(("Ada", 700L), (total.Own!.Name, total.Own.Value));
            // The 700 was submitted after the clock moved on a day, hence the 21st and not the
            // 20th.
            Assert.Equal(new DateTime(2026, 12, 21, 12, 0, 0, DateTimeKind.Utc), total.Own.At);
            Assert.Equal([(1, "Bob", 4L)], views[1].Rows.Select(r => (r.Rank, r.Name, r.Value)));
            // Ada never submitted to this board, so it has no own row for her even though Bob's is
            // listed.
            Assert.Null(views[1].Own);
            Assert.Empty(views[2].Rows);
        }
    }

    [Fact]
    public void Equal_values_share_a_rank_and_the_earlier_is_listed_first()
    {
        using var db = GameDatabase.InMemory();
        var boards = Open(db, new ScriptedScreens());
        foreach (var (name, value) in new[] { ("Ann", 50L), ("Ben", 80L), ("Cy", 50L), ("Di", 10L) })
        {
            boards.SignInAs(name);
            boards.Submit(GPPS.EndlessBoard, value, _ => { });
            // Puts Ann's 50 a minute or more before Cy's, which decides their order within the
            // shared rank.
            now = now.AddMinutes(1);
        }
        // Two players share rank 2, so the next rank is 4 and 3 is skipped.
        Assert.Equal([(1, "Ben"), (2, "Ann"), (2, "Cy"), (4, "Di")], db.Board(GPPS.EndlessBoard, 10).Select(r => (r.Rank, r.Name)));
        // Di signed in last and is therefore the current player.
        Assert.Equal(4, db.RowOf(GPPS.EndlessBoard, db.CurrentPlayer!.Value)!.Rank);
    }

    /// <summary>The real screens in a headless world: the name entry typed into, the boards with the player's row lit.</summary>
    [Fact]
    public void The_menu_button_asks_a_name_by_keyboard_then_submits_and_shows_the_boards_with_the_players_row_lit()
    {
        var desktop = DesktopServices.Headless(log);
        var world = GameSetup.CreateWorld(desktop.Services);
        desktop.Attach(world);
        var saved = SavedState.Of(world);
        saved.SetInt(SavedState.TotalLevelDone, 1);
        // The two level scores add up to the 1200 + 34 = 1234 expected on the total board.
        saved.SetInt(SavedState.HighScoreKey(1), 1200);
        saved.SetInt(SavedState.HighScoreKey(2), 34);
        world.Scenes.LoadNow(SceneNames.Main);
        world.Step();
        // Someone else already on the boards, higher.
        desktop.Leaderboards.SignInAs("Zed");
        desktop.Database.Submit(desktop.Database.CurrentPlayer!.Value, GPPS.TotalScoreBoard, 99999, DateTime.UtcNow);
        // Signs Zed out again, so that the first press of the button has to ask for a name.
        desktop.Database.CurrentPlayer = null;

        Click(world, "btn_LeaderBoard");
        Assert.NotNull(ServiceScreens.Find(world, ServiceScreens.NameEntryName));
        foreach (var c in "Maya!") world.Input.TypeChar(c);
        // Removes the "!" and leaves "Maya", which shows that erasing works in the name entry.
        world.Input.PressErase();
        world.Step();
        world.Input.SetKey(Engine.Input.Key.Enter, true);
        world.Step();
        world.Input.SetKey(Engine.Input.Key.Enter, false);
        world.Step();
        Assert.Null(ServiceScreens.Find(world, ServiceScreens.NameEntryName));
        Assert.Equal("Maya", desktop.Leaderboards.PlayerName);
        // Signing in is all the first press does.
        Assert.Null(ServiceScreens.Find(world, ServiceScreens.BoardsName));

        Click(world, "btn_LeaderBoard");
        Assert.NotNull(ServiceScreens.Find(world, ServiceScreens.BoardsName));
        Assert.Equal("1234", Text(world, "row1_value"));
        Assert.Equal("Maya", Text(world, "row1_name"));
        Assert.Equal("2", Text(world, "row1_rank"));
        Assert.True(world.Find("row1_lit") != null);
        Assert.Null(world.Find("row0_lit"));
        Click(world, "btn_Tab1");
        // Zed has no score on this board, so Maya moves up to the first row.
        Assert.Equal(("Maya", "2"), (Text(world, "row0_name"), Text(world, "row0_value")));
        Click(world, "btn_Close");
        Assert.Null(ServiceScreens.Find(world, ServiceScreens.BoardsName));
    }

    /// <summary>The sandbox dialog says what it is, and the purchase it confirms is paid by the gold store.</summary>
    [Fact]
    public void The_purchase_dialog_says_no_money_is_taken_and_a_confirmed_pack_is_paid()
    {
        var desktop = DesktopServices.Headless(log);
        var world = GameSetup.CreateWorld(desktop.Services);
        desktop.Attach(world);
        world.Scenes.LoadNow(SceneNames.Main);
        world.Step();
        GameBillingManagerExample.purchase(world, "60000_gold");
        world.Step();
        Assert.Equal(ServiceScreens.SandboxLine2, Text(world, ServiceScreens.PurchaseName + "_line2"));
        Assert.Equal("60000 gold", Text(world, ServiceScreens.PurchaseName + "_product"));
        Click(world, "btn_Cancel");
        Assert.Equal(0, SavedState.Of(world).GetInt(SavedState.Gold));
        Assert.Equal("1 purchase cancelled", Text(world, ServiceScreens.MessageName + "_text"));
        Click(world, "btn_OK");

        GameBillingManagerExample.purchase(world, "60000_gold");
        world.Step();
        Click(world, "btn_Buy");
        Assert.Equal(60000, SavedState.Of(world).GetInt(SavedState.Gold));
        // Single also proves that the cancelled attempt left no purchase record behind.
        Assert.Equal(PurchaseState.Consumed, Assert.Single(desktop.Database.AllPurchases()).State);
    }

    private static string Text(World world, string name) => world.Find(name)!.GetComponent<Label>()!.Text;

    private static void Click(World world, string name)
    {
        var b = world.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button '{name}'");
        // The layout has to be current before the button's centre is read, or the pointer could
        // miss it.
        world.Ui.UpdateLayout();
        world.Input.SetPointer(true, b.Rect.Centre);
        // Press and release get a step each so that the world sees both states; one more step
        // follows before the caller checks the outcome.
        world.Step();
        world.Input.SetPointer(false, b.Rect.Centre);
        world.Step();
        world.Step();
    }
}
