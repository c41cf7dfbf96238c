/*
 * Runs the command line in process through Commands.Run and checks the exit code, the text on both
 * writers and what is left on disk. The constructor gives each test its own temp folder, which
 * test data can only call ROOT because its path is not known until the test runs. Run puts the
 * real path into the arguments and turns it back into ROOT in stderr, so expected messages can be
 * constants. OneLine then picks out the single message to compare. The last two tests call
 * UserText.Echo directly, whose escapes and length limit also show in the refusals.
 */
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Tests.Window;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>
/// Command lines refused before any work: each says what is wrong in one line, exits 2, and
/// leaves the disk as it was. (In the window collection: were a check missing, a window would open.)
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row of a theory, so the Guid gives each row a folder of
    /// its own and no row sees what another one left.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmoor-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(root);
        // A plain file standing where the --out rows want a folder: ROOT/a-file/x.png and
        // ROOT/a-file/deeper/x.png are both refused because of it.
        File.WriteAllText(Path.Combine(root, "a-file"), "");
    }

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open or protected must not turn a passed test
        // into a failed one.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        // ROOT stands for this test's own folder.
        var expanded = args.Select(a => a.Replace("ROOT", root, StringComparison.Ordinal)).ToArray();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Commands.Run(expanded, stdout, stderr);
        // Only stderr is mapped back to ROOT; stdout keeps the real path, so a test that compares
        // paths there must expand them itself.
        return (code, stdout.ToString(), stderr.ToString().Replace(root, "ROOT", StringComparison.Ordinal));
    }

    private static string OneLine(string stderr)
    {
        // Trimming takes off the carriage return of a Windows line end, and empty entries are
        // dropped, so the count below sees lines with text only.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Lines that start with '[' are left out of the count. Assert.Single fails on no match as
        // well as on two, and returns the one it found.
        return Assert.Single(lines, l => !l.StartsWith('['));
    }

    /// <summary>
    /// Each row is a command line and the start of its message. The text is compared as a prefix,
    /// so a message may go on after it on the same line.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        // Unknown options with no value after them are unknown, not short of a value.
        { ["sim", "--scene", "Main", "--frames", "1", "--bogus"], "quillmoor sim: unknown option --bogus for 'sim'" },
        { ["sim", "--bogus", "--scene", "Main", "--frames", "1"], "quillmoor sim: unknown option --bogus for 'sim'" },
        { ["--bogus"], "quillmoor: unknown option --bogus" },
        { ["shot", "--scene", "Main", "--frames", "1", "--out", "ROOT/x.png", "--bogus"], "quillmoor shot: unknown option --bogus for 'shot'" },
        // A known option still needs its value.
        { ["sim", "--scene", "Main", "--frames"], "quillmoor sim: option --frames needs a value" },
        { ["sim", "--frames", "--scene", "Main"], "quillmoor sim: option --frames needs a value" },
        // An option after an option is not its value: no folder named "--scene" is made.
        { ["sim", "--data-dir", "--scene", "Main", "--frames", "1"], "quillmoor sim: option --data-dir needs a value" },
        { ["shot", "--scene", "Main", "--out", "ROOT/x.png"], "quillmoor shot: Option '--frames' is required." },
        { ["sim", "--seed", "1", "--seed", "2", "--scene", "Main", "--frames", "1"], "quillmoor sim: Option '--seed' expects a single argument" },
        { ["play", "extra"], "quillmoor play: unexpected argument 'extra'" },
        { ["sim", "@no\u001b[2Jthere"], "quillmoor sim: Response file not found 'no\\u001B[2Jthere'." },
        // The picture's folder must be there and be a folder.
        { ["shot", "--scene", "Main", "--frames", "1", "--out", "ROOT/missing/x.png"], "quillmoor shot: --out 'ROOT/missing/x.png': the folder 'ROOT/missing' does not exist" },
        { ["shot", "--scene", "Main", "--frames", "1", "--out", "ROOT/a-file/x.png"], "quillmoor shot: --out 'ROOT/a-file/x.png': 'ROOT/a-file' is a file, not a folder" },
        { ["shot", "--scene", "Main", "--frames", "1", "--out", "ROOT/a-file/deeper/x.png"], "quillmoor shot: --out 'ROOT/a-file/deeper/x.png': 'ROOT/a-file' is a file, not a folder" },
        // What the user typed comes back escaped where a terminal would act on it.
        { ["sim", "--scene", "Main", "--frames", "1\u202Egnp.exe"], "quillmoor sim: option --frames must be a whole number from 1 to 10000000, not '1\\u202Egnp.exe'" },
        { ["sim", "--scene", "Ma\u001b[2Jin", "--frames", "1"], "quillmoor sim: unknown scene 'Ma\\u001B[2Jin'" },
        { ["sim", "--scene", "\u2066x\u2069\u200E\u200F\u061C\r\n", "--frames", "1"], "quillmoor sim: unknown scene '\\u2066x\\u2069\\u200E\\u200F\\u061C\\u000D\\u000A'" },
        { ["bogus\u0007"], "quillmoor: unknown command 'bogus\\u0007'" },
        { ["sim", "--scene", "Main", "--frames", "1", "--bo\u202Egus=1"], "quillmoor sim: unknown option --bo\\u202Egus for 'sim'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_is_one_line_and_exit_2(string[] args, string expected)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(Commands.BadUsage, code);
        Assert.StartsWith(expected, OneLine(stderr));
        // Only the row with ROOT/missing/x.png could make this folder; a refusal that first
        // created the picture's folder would show up here.
        Assert.False(Directory.Exists(Path.Combine(root, "missing")), "a folder was made for the picture");
    }

    [Theory]
    [InlineData(new[] { "--help" }, new[] { "play", "sim", "shot", "sounds", "art", "--data-dir" })]
    [InlineData(new[] { "sim", "--help" }, new[] { "--level", "--bot", "--max-seconds", "--phases", "--json" })]
    [InlineData(new[] { "shot", "-h" }, new[] { "--out", "--width", "--height" })]
    [InlineData(new[] { "art", "--help" }, new[] { "--out", "atlas.png" })]
    public void Help_names_every_option_and_exits_0(string[] args, string[] mentioned)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(Commands.Ok, code);
        Assert.Equal("", stderr);
        // This is a substring search for the names in the row, so a new option is checked only
        // once it is added to the row of its command.
        foreach (var m in mentioned) Assert.Contains(m, stdout);
    }

    [Theory]
    [InlineData("sim", "--frames", "1")]
    [InlineData("shot", "--frames", "1", "--out", "ROOT/x.png")]
    [InlineData("play")]
    public void An_unknown_scene_is_refused_before_the_data_folder_is_made_or_taken(params string[] command)
    {
        // The other options of each row are valid, which leaves the scene as the one thing to
        // refuse. The data folder lies under ROOT, where making it too early can be seen.
        var args = command.Concat(new[] { "--scene", "Nowhere", "--data-dir", "ROOT/data" }).ToArray();
        var (code, _, stderr) = Run(args);
        Assert.Equal(Commands.BadUsage, code);
        Assert.Contains("unknown scene 'Nowhere'", OneLine(stderr));
        Assert.False(Directory.Exists(Path.Combine(root, "data")), "the data folder was made");
    }

    [Fact]
    public void A_long_value_is_echoed_cut_to_a_hundred_characters()
    {
        // The END tail would show in the echo if the cut kept the end of the value instead of its
        // start.
        var (code, _, stderr) = Run("sim", "--scene", new string('x', 5000) + "END", "--frames", "1");
        Assert.Equal(Commands.BadUsage, code);
        var line = OneLine(stderr);
        // Takes what stands between the first and the second single quote: from "unknown scene
        // 'abc'" it gets abc. The value itself must hold no quote for this to work.
        var echoed = line[(line.IndexOf('\'') + 1)..line.IndexOf('\'', line.IndexOf('\'') + 1)];
        // The ellipsis counts towards the limit: 99 letters and one ellipsis make 100 characters.
        Assert.Equal(new string('x', 99) + "…", echoed);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("tab\there", "tab\\u0009here")]
    [InlineData("\u202A\u202B\u202C\u202D\u202E", "\\u202A\\u202B\\u202C\\u202D\\u202E")]
    // Letters of any script stay as they are, pairs included; a lone half of a pair does not.
    [InlineData("关卡 é 🐔", "关卡 é 🐔")]
    // (LONE stands for a lone high half: test data cannot carry one.)
    [InlineData("aLONEb", "a\\uD83Db")]
    public void Echo_keeps_text_and_escapes_what_a_terminal_would_act_on(string value, string expected) =>
        Assert.Equal(expected, UserText.Echo(value.Replace("LONE", "\uD83D", StringComparison.Ordinal)));

    /// <summary>
    /// The rows stand on both sides of the limit: 100 characters pass whole, while 101 become 99
    /// and an ellipsis, again 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(101, 100)]
    [InlineData(99, 99)]
    public void Echo_is_never_longer_than_a_hundred_characters(int length, int expected)
    {
        var echoed = UserText.Echo(new string('y', length));
        Assert.Equal(expected, echoed.Length);
        // The ellipsis must appear only when something was cut, so a value of exactly 100
        // characters ends in its own last letter.
        Assert.Equal(length > UserText.EchoLength, echoed.EndsWith('…'));
        // Escapes are not cut in half either.
        var escaped = UserText.Echo(string.Concat(Enumerable.Repeat("\u202E", 40)));
        // Forty marks would need 240 characters at six each. At most 16 whole escapes (96) and the
        // ellipsis fit, 97 in all, so the length may fall short of the limit.
        Assert.True(escaped.Length <= UserText.EchoLength);
        Assert.Matches(@"^(\\u202E)+…$", escaped);
    }
}
