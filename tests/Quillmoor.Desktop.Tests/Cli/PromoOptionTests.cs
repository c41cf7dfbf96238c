/*
 * Tests the two address options and the promo object of sim's JSON report, with each command run
 * in process through Run. Refused addresses are checked by exit code and message. The accepted
 * case runs sim twice, first without a server and then against a LoopbackServer that the test
 * fills with a probe answer and a list of two games.
 */
using System.Text.Json;
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Tests.Platform;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>--probe-url and --promo-server on the command line, and the promotion panel in sim's report.</summary>
public sealed class PromoOptionTests
{
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Commands.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("sim", "--probe-url", "ftp://probe.test/")]
    [InlineData("sim", "--promo-server", "file:///etc")]
    [InlineData("shot", "--promo-server", "javascript:alert(1)")]
    [InlineData("play", "--probe-url", "not an address")]
    public void An_address_that_is_not_http_or_https_is_refused_before_anything_runs(string command, string option, string value)
    {
        // Each command gets its other options in valid form, so that the address is the only thing
        // left to refuse.
        string[] rest = command switch
        {
            "sim" => ["--scene", "Main", "--frames", "1"],
            "shot" => ["--scene", "Main", "--frames", "1", "--out", Path.Combine(Path.GetTempPath(), "sshare-never.png")],
            _ => ["--data-dir", Path.Combine(Path.GetTempPath(), "sshare-never")],
        };
        var (code, _, stderr) = Run([command, .. rest, option, value]);
        Assert.Equal(Commands.BadUsage, code);
        Assert.Contains($"{option} must be an http or https address", stderr);
        // Only the play row names this folder, so there it shows that the refusal came before the
        // data folder was made.
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "sshare-never")));
    }

    [Fact]
    public void Sim_reports_the_menu_promotion_panel_hidden_without_a_server_and_shown_from_one()
    {
        var (code, stdout, _) = Run("sim", "--scene", "Main", "--frames", "30", "--json");
        Assert.Equal(Commands.Ok, code);
        var none = JsonDocument.Parse(stdout).RootElement.GetProperty("promo");
        Assert.False(none.GetProperty("shown").GetBoolean());
        Assert.Equal(0, none.GetProperty("entries").GetInt32());

        using var server = new LoopbackServer();
        server.Serve("/probe", "ok");
        // The entries are keyed by number from "1", and amount.number agrees with how many there
        // are; the test expects that count as entries.
        server.Serve("/adgame.txt", "{\"moregame\": {\"1\": {\"name\": \"Alpha\", \"link\": \"https://games.test/a\", \"icon\": \"\"}, \"2\": {\"name\": \"Beta\", \"link\": \"https://games.test/b\", \"icon\": \"\"}}, \"amount\": {\"number\": 2}}");
        (code, stdout, _) = Run("sim", "--scene", "Main", "--frames", "90", "--json", "--probe-url", server.Url + "/probe", "--promo-server", server.Url);
        Assert.Equal(Commands.Ok, code);
        var promo = JsonDocument.Parse(stdout).RootElement.GetProperty("promo");
        Assert.True(promo.GetProperty("shown").GetBoolean());
        Assert.Equal(2, promo.GetProperty("entries").GetInt32());
        var name = promo.GetProperty("name").GetString();
        // Either game may be the one on the panel, so the link is checked against the name that
        // came with it.
        Assert.Equal(name == "Alpha" ? "https://games.test/a" : "https://games.test/b", promo.GetProperty("link").GetString());
        // Needed beside the check above, which takes any name other than Alpha for Beta.
        Assert.Contains(name, new[] { "Alpha", "Beta" });
    }
}
