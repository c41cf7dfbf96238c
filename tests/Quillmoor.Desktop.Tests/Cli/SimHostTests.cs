/*
 * Runs sim on the main menu with scripted button presses and checks the reward flow from both
 * ends: the events and rewards in the JSON report, and the gold in the data folder. Sim and
 * StoredGold share that folder, so the run has to come first and the store is opened after it.
 */
using System.Text.Json;
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Progress;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>sim plays the rewarded-ad flows headless: what went to the host, and what came back.</summary>
public sealed class SimHostTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "shost-sim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never makes the folder ends here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private JsonElement Sim(params string[] args)
    {
        var stdout = new StringWriter();
        Assert.Equal(Commands.Ok, Commands.Run(["sim", "--scene", "Main", "--frames", "40", "--data-dir", data, .. args, "--json"], stdout, new StringWriter()));
        return JsonDocument.Parse(stdout.ToString()).RootElement;
    }

    private int StoredGold()
    {
        // Opens the store afresh, so the gold counts only if the run saved it. A missing key reads
        // as 0, and the store is disposed before the folder is deleted.
        using var store = FileStore.Open(data, new MemoryLog());
        return store.GetInt(SavedState.Gold, 0);
    }

    [Theory]
    [InlineData("grant", 2 * GoldAd.Reward)]
    [InlineData("deny", 0)]
    public void Rewards_grant_pays_each_request_and_deny_none_and_the_report_counts_every_text(string rewards, int gold)
    {
        // Presses the button at steps 5 and 20, both within the 40 frames of the run.
        var report = Sim("--rewards", rewards, "--press", "btn_Freecoins@5", "--press", "btn_Freecoins@20");
        var events = report.GetProperty("hostEvents");
        Assert.Equal(1, events.GetProperty("OpenOrvelLogo").GetInt32());
        // Both requests reach the host under deny as well; only the payment differs, so grant
        // yields twice GoldAd.Reward and deny 0.
        Assert.Equal(2, events.GetProperty("RewardBackAddCoinBg").GetInt32());
        var paid = report.GetProperty("rewards").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(rewards == "grant" ? ["RewardBackAddCoinBg", "RewardBackAddCoinBg"] : [], paid);
        Assert.Equal(gold, StoredGold());
    }

    [Fact]
    public void Without_a_host_nothing_is_received_and_nothing_is_paid()
    {
        // Rewards are set to grant here, so the absent host is the only reason for no payment.
        var report = Sim("--host", "none", "--rewards", "grant", "--press", "btn_Freecoins@5");
        Assert.Empty(report.GetProperty("hostEvents").EnumerateObject());
        Assert.Empty(report.GetProperty("rewards").EnumerateArray());
        Assert.Equal(0, StoredGold());
    }

    [Theory]
    [InlineData("--rewards", "maybe", "option --rewards must be one of grant, deny, not 'maybe'")]
    [InlineData("--host", "phone", "option --host must be one of desktop, none, not 'phone'")]
    [InlineData("--press", "btn_Start", "option --press must be BUTTON@STEP (a button's name, then a step number), not 'btn_Start'")]
    [InlineData("--press", "btn_Start@-1", "option --press must be BUTTON@STEP (a button's name, then a step number), not 'btn_Start@-1'")]
    public void A_bad_host_option_is_refused_in_one_line(string option, string value, string message)
    {
        var stderr = new StringWriter();
        Assert.Equal(Commands.BadUsage, Commands.Run(["sim", "--scene", "Main", "--frames", "5", option, value], new StringWriter(), stderr));
        // The whole of stderr is compared, so a second line would fail the test.
        Assert.Equal("quillmoor sim: " + message, stderr.ToString().Trim());
    }
}
