/*
 * Runs the campaign autopilot without a window and reports the result as text or JSON. Run checks
 * that the levels still to win have content, opens a store on disk or in memory, builds the world
 * on it, loads the main scene and hands over to CampaignBot. Afterwards it flushes the store,
 * reads back the saved values and prints them with the attempts through ToJson, or the attempts
 * alone through ToText. The exit status is Ok only for a completed campaign.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Desktop.Cli;

/// <summary>
/// The campaign played headless from the main menu by <see cref="CampaignBot"/>, through the
/// screens' buttons: the levels not yet won up to the last one asked for, each lost level tried
/// again up to <see cref="CampaignBot.DefaultMaxAttempts"/> times in all.
/// </summary>
public static class CampaignSim
{
    public const string Usage = """
        With --campaign (and --bot) the autopilot plays the campaign from the main menu as a
        player does, pressing with the pointer the buttons of the menu, the map, the shop
        (buying the boosts the gold allows), the level (one pause and resume) and the result
        panels, for levels 1 … K (--levels K). Only the levels not yet won in the saved state
        are played, so a second run on the same --data-dir goes on where the first stopped. A
        lost level is played again from its defeat panel, 3 attempts in all; a third loss stops
        the run. The report gives each attempt (level, outcome, score, gold before and after,
        boosts bought, duration) and the saved keys at the end; the exit status is 0 only when
        every level up to K is won.
        """;

    /// <summary>The most game seconds one attempt at a level may take.</summary>
    public const float MostLevelSeconds = 900f;

    /// <summary>
    /// Without a dataDir the progress lives in memory and ends with the run. With one, earlier wins
    /// are read from the folder and new ones are kept there. Throws UsageException if a level still
    /// to win has no content.
    /// </summary>
    public static int Run(int levels, int seed, string? dataDir, bool json, TextWriter stdout)
    {
        // A folder that is not there yet holds no progress: refused before anything is made.
        if (dataDir == null || !Directory.Exists(dataDir)) CheckContent(levels, 0);
        var log = new ConsoleLog(LogLevel.Warning);
        // The using closes the store on each way out, including the refusal by the second content
        // check; it accepts null when there is no folder.
        using var file = dataDir == null ? null : FileStore.Open(dataDir, log);
        // Only the levels still to win have to be playable.
        if (file != null) CheckContent(levels, file.GetInt(SavedState.TotalLevelDone, 0));
        // Exactly one of file and memory is set. The null-forgiving uses of memory below rely on
        // that.
        var memory = file == null ? new MemoryStore() : null;
        IKeyValueStore store = file != null ? file : memory!;
        var services = DesktopServices.Headless(log, store);
        var world = GameSetup.CreateWorld(services.Services, seed);
        // The main scene must be loaded before the bot starts, since it plays from the menu.
        world.Scenes.LoadNow(SceneNames.Main);
        var bot = new CampaignBot(world, levels, CampaignBot.DefaultMaxAttempts, MostLevelSeconds);
        var result = bot.Run();
        // Done whatever the outcome, so that levels won before a defeat or a timeout are kept too.
        store.Flush();
        var saved = file != null ? file.Snapshot() : memory!.Values;
        stdout.WriteLine(json ? ToJson(result, seed, saved) : ToText(result));
        return result.Outcome == CampaignOutcome.Complete ? Commands.Ok : Commands.Failed;
    }

    /// <summary>Every level after <paramref name="done"/> up to <paramref name="levels"/> can be played, or the run is refused.</summary>
    private static void CheckContent(int levels, int done)
    {
        // Starts after the last level won, with a negative saved value counted as 0. For levels =
        // 5 and done = 3 it checks 4 and 5; for done = 5 it checks nothing, and the run goes on to
        // report that there is nothing to play.
        for (var n = Math.Max(done, 0) + 1; n <= levels; n++)
            if (!CampaignLevels.HasContent(n)) throw new UsageException($"--levels {levels}: level {n} has no content yet");
    }

    public static string ToText(CampaignResult r)
    {
        // One line for each attempt, then a closing line without a line break, which the caller's
        // WriteLine adds. Numbers are formatted independently of the system's language.
        var b = new StringBuilder();
        foreach (var a in r.Attempts)
            b.Append(CultureInfo.InvariantCulture,
                $"level {a.Level}, attempt {a.Attempt}: {Outcome(a.Outcome)} with {a.Score} points in {a.Time} s; gold {a.GoldBefore} → {a.GoldAfter}")
             .AppendLine(a.Boosts.Count > 0 ? $"; bought {string.Join(", ", a.Boosts)}" : "");
        // A complete result whose first level lies past its last, such as 6 and 5, means no level
        // was left to win. The defeat line reads the last attempt, so that outcome must come with
        // at least one.
        b.Append(r.Outcome switch
        {
            CampaignOutcome.Complete => r.FirstLevel > r.LastLevel
                ? $"nothing to play: levels 1 … {r.LastLevel} are won already"
                : $"complete: levels {r.FirstLevel} … {r.LastLevel} won",
            CampaignOutcome.Defeat => $"defeat: level {r.Attempts[^1].Level} lost {r.Attempts[^1].Attempt} times",
            CampaignOutcome.Timeout => "timeout: a level went on too long",
            _ => $"stuck on the screen {r.Screen}",
        });
        return b.ToString();
    }

    public static string ToJson(CampaignResult r, int seed, IReadOnlyDictionary<string, StoredValue> saved)
    {
        var buffer = new MemoryStream();
        // The relaxed encoder leaves letters outside ASCII readable instead of escaping them. It
        // also leaves '<' and '&' alone, so the text must not be pasted into HTML unescaped.
        var options = new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer has to be disposed before the buffer is read, because that is when its last
        // bytes reach the stream.
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteString("mode", "campaign");
            w.WriteNumber("seed", seed);
            w.WriteString("outcome", r.OutcomeText);
            w.WriteNumber("firstLevel", r.FirstLevel);
            w.WriteNumber("lastLevel", r.LastLevel);
            w.WriteNumber("maxAttempts", CampaignBot.DefaultMaxAttempts);
            w.WriteString("screen", r.Screen);
            w.WriteNumber("frames", r.Steps);
            w.WriteNumber("gameTime", Math.Round(r.GameTime, 4));
            w.WriteStartArray("levels");
            foreach (var a in r.Attempts)
            {
                w.WriteStartObject();
                w.WriteNumber("level", a.Level);
                w.WriteNumber("attempt", a.Attempt);
                w.WriteString("outcome", Outcome(a.Outcome));
                w.WriteNumber("score", a.Score);
                w.WriteNumber("goldBefore", a.GoldBefore);
                w.WriteNumber("goldAfter", a.GoldAfter);
                w.WriteStartArray("boosts");
                foreach (var boost in a.Boosts) w.WriteStringValue(boost);
                w.WriteEndArray();
                w.WriteNumber("time", a.Time);
                // Taken from GameSeconds and rounded to 4 decimals, whereas "time" above is
                // written just as the attempt holds it.
                w.WriteNumber("duration", Math.Round(a.GameSeconds, 4));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("saved");
            // Ordinal sorting gives the same key order for the same state, whatever the store's
            // own order or the system's language, so two reports can be compared line by line.
            foreach (var (key, value) in saved.OrderBy(static p => p.Key, StringComparer.Ordinal))
            {
                switch (value.Kind)
                {
                    case StoredKind.Int: w.WriteNumber(key, value.Int); break;
                    // JSON has no infinity or NaN: those are written as text.
                    case StoredKind.Float when float.IsFinite(value.Float): w.WriteNumber(key, value.Float); break;
                    case StoredKind.Float: w.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture)); break;
                    // Takes each kind that is neither Int nor Float and writes it as text.
                    default: w.WriteString(key, value.String); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Borrows the wording of BotResult by building one with zeros for the rest, so the text and
    /// JSON reports name an outcome alike.
    /// </summary>
    private static string Outcome(BotOutcome o) => new BotResult(o, 0, 0, 0f, 0).OutcomeText;
}
