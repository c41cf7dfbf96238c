/*
 * Checks the timing records at two levels: FrameLog alone on a memory stream, then the files and
 * JSON that shot and sim produce through Commands.Run. FrameLog is fed known numbers, so its lines
 * are compared exactly. The commands measure real time, so their tests check row counts, numbering
 * and relations that hold at any speed, such as a frame lasting at least as long as its drawing.
 * Files go to a temp folder that each test makes and removes.
 */
using System.Globalization;
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>The per-frame CSV of play and shot, and the slowest step of sim.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameLogTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmoor-framelog-" + Guid.NewGuid().ToString("N"));

    public FrameLogTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_survive_many_buffer_refills_in_order_and_recording_allocates_nothing()
    {
        // The room is reserved up front because a stream that grew inside the measured loop would
        // itself allocate. The longest line is 42 bytes, so 1000 lines stay well below this size.
        var stream = new MemoryStream(capacity: 100_000);
        // A small buffer, so the run crosses many flushes; the first records warm the code up.
        using (var log = new FrameLog(stream, bufferSize: 400))
        {
            for (var i = 0; i < 10; i++) log.Record(i, 1, 1, 1, 1, 1);
            using var quiet = NoCollections.Begin();
            // The counter covers this thread alone, so allocations made by other threads meanwhile
            // do not disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The last column starts near long.MaxValue to give 19-digit numbers, and the other
            // columns have fractions that must be rounded.
            for (var i = 10; i < 1000; i++) log.Record(i, i % 5, 12.4 + i, 2_345.6, 16.666, long.MaxValue - i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Read after the log is disposed, when no lines are left in its buffer.
        // MemoryStream.ToArray works on a closed stream too.
        var lines = System.Text.Encoding.ASCII.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(FrameLog.Header, lines[0]);
        // The header and 1000 records.
        Assert.Equal(1001, lines.Length);
        // Record i is at index i + 1, after the header. For i = 10 the line is
        // 10,0,22,2346,16.67,9223372036854775797: 22.4, 2345.6 and 16.666 have been rounded.
        for (var i = 10; i < 1000; i++)
            Assert.Equal($"{i},{i % 5},{Math.Round(12.4 + i):0},2346,16.67,{long.MaxValue - i}", lines[i + 1]);
    }

    [DisplayFact]
    public void Shot_writes_a_line_per_drawn_frame()
    {
        var csv = Path.Combine(root, "frames.csv");
        var stderr = new StringWriter();
        var code = Commands.Run(["shot", "--scene", "Main", "--frames", "12", "--out", Path.Combine(root, "m.png"), "--frame-log", csv], new StringWriter(), stderr);
        Assert.True(code == Commands.Ok, stderr.ToString());
        var lines = File.ReadAllLines(csv);
        Assert.Equal(FrameLog.Header, lines[0]);
        // The header and one line for each of the 12 frames; frames are numbered from 0, so line i
        // holds frame i - 1.
        Assert.Equal(13, lines.Length);
        for (var i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            Assert.Equal(6, f.Length);
            Assert.Equal(i - 1, int.Parse(f[0], CultureInfo.InvariantCulture));
            Assert.Equal(1, int.Parse(f[1], CultureInfo.InvariantCulture));
            var draw = long.Parse(f[3], CultureInfo.InvariantCulture);
            // This column is in milliseconds and the drawing in microseconds, hence the factor of
            // 1000 below: 16.67 ms holds up to 16670 µs of drawing.
            var frameMs = double.Parse(f[4], CultureInfo.InvariantCulture);
            Assert.True(draw > 0, lines[i]);
            // The frame holds its drawing (and its step).
            Assert.True(frameMs * 1000 >= draw, lines[i]);
            Assert.True(long.Parse(f[5], CultureInfo.InvariantCulture) >= 0, lines[i]);
        }
    }

    /// <summary>
    /// The first row names a file in a folder that does not exist, the second an existing folder in
    /// place of a file.
    /// </summary>
    [Theory]
    [InlineData("shot", "--scene", "Main", "--frames", "1", "--out", "ROOT/m.png", "--frame-log", "ROOT/none/f.csv")]
    [InlineData("play", "--frame-log", "ROOT", "--data-dir", "ROOT/data")]
    public void A_frame_log_that_cannot_be_written_is_refused_before_any_window(params string[] args)
    {
        var stderr = new StringWriter();
        var code = Commands.Run(args.Select(a => a.Replace("ROOT", root, StringComparison.Ordinal)).ToArray(), new StringWriter(), stderr);
        Assert.Equal(Commands.BadUsage, code);
        Assert.Contains("--frame-log", stderr.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(root, "data")), "the data folder was made");
    }

    [Fact]
    public void Sim_reports_the_slowest_step_beside_the_mean()
    {
        var stdout = new StringWriter();
        Assert.Equal(Commands.Ok, Commands.Run(["sim", "--scene", "Sandbox", "--frames", "200", "--json"], stdout, new StringWriter()));
        using var json = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        var mean = json.RootElement.GetProperty("simMicrosPerFrame").GetDouble();
        var slowest = json.RootElement.GetProperty("slowestStepMicros").GetDouble();
        // A maximum cannot lie below the mean of the same steps, so this holds on a machine of any
        // speed.
        Assert.True(slowest >= mean && slowest > 0, $"slowest {slowest} µs, mean {mean} µs");
        Assert.True(json.RootElement.GetProperty("slowestWarmUpStepMicros").GetDouble() > 0);
    }

    [Fact]
    public void Sim_writes_every_step_cost_with_the_warm_up_marked_and_the_slowest_counted_one_reported()
    {
        var file = Path.Combine(root, "costs.txt");
        var stdout = new StringWriter();
        Assert.Equal(Commands.Ok, Commands.Run(["sim", "--scene", "Sandbox", "--frames", "200", "--json", "--step-costs", file], stdout, new StringWriter()));
        using var json = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        var lines = File.ReadAllLines(file).Select(l => l.Split(' ')).ToArray();
        // The first word of each line is the step number, so this checks that all 200 steps are
        // there, once each and in order.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => i.ToString(CultureInfo.InvariantCulture)), lines.Select(l => l[0]));
        // A quarter of the run warms up, as the report's count says.
        Assert.Equal(200 - json.RootElement.GetProperty("measuredFrames").GetInt32(), lines.Count(l => l is [_, _, "warm-up"]));
        // With 200 frames the warm-up is steps 0 to 49, and they must be the first lines, not just
        // 50 lines somewhere.
        Assert.All(lines.Take(50), l => Assert.Equal("warm-up", l[^1]));
        var counted = lines.Skip(50).Select(l => double.Parse(l[1], CultureInfo.InvariantCulture)).ToArray();
        // The slowest step is taken from the counted lines only, so a slower warm-up step must not
        // reach this figure. The two are compared to two decimals.
        Assert.Equal(json.RootElement.GetProperty("slowestStepMicros").GetDouble(), counted.Max(), 2);
    }
}
