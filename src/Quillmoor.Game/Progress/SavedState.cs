using System.Collections.Immutable;
using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Game.Progress;

/// <summary>
/// Everything the game keeps between runs, one value at a time under fixed keys. Each key is
/// always written and read as one kind; every read passes the zero of its kind, so a key never
/// written reads 0, 0.0 or "". Integer arithmetic on stored values is plain 32-bit, unclamped.
/// </summary>
public sealed class SavedState
{
    // Settings.
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string Vibrate = "Vibrate";
    public const string FirstOnApp = "FirstOnApp";
    public const string Money = "Money";
    /// <summary>
    /// An int, 1 once the player turned the intermission cards off; never written means on, so a
    /// store from before the switch existed keeps them on. A desktop setting beside the others,
    /// not one of the listed game keys.
    /// </summary>
    public const string IntermissionCardsOff = "IntermissionCardsOff";
    /// <summary>An int, the language the game is shown in: 0 (never written) Chinese, 1 English.</summary>
    public const string Language = "Language";
    /// <summary>An int, 1 once the player closed the first-steps card.</summary>
    public const string FirstStepsSeen = "FirstStepsSeen";

    // Progress and records.
    public const string Gold = "GOLD";
    public const string TotalLevelDone = "TotalLevelDone";
    public const string HighScorePrefix = "HighScore_";
    public const string EndLessHighScore = "EndLessHighScore";
    public const string HighScoreEL = "HighScoreEL";
    public const string WatchAds = "WatchAds";

    // Navigation and mode.
    public const string ScenesName = "scenesname";
    public const string Level = "Level";
    public const string EndLess = "EndLess";
    public const string CountVictory = "CountVictory";

    // Shop boosts.
    public const string Bought = "Bought";
    public const string BoughtItem1 = "BoughtItem1";
    public const string BoughtItem2 = "BoughtItem2";
    public const string BoughtItem3 = "BoughtItem3";

    // The rocket stock.
    public const string Rocket = "rocket";

    // The endless checkpoint.
    public const string SaveScore = "SaveScore";
    public const string SaveTime = "SaveTime";
    public const string SaveWave = "SaveWave";
    public const string SavePower = "SavePower";
    public const string SaveHealth = "SaveHealth";
    public const string SaveRocket = "SaveRocket";
    public const string SaveStype = "SaveStype";
    public const string SaveOrvelADS = "SaveOrvelADS";
    public const string SaveTimeSpawn = "SaveTimeSpawn";
    public const string SaveMinSpeed = "SaveMinSpeed";
    public const string SaveMaxSpeed = "SaveMaxSpeed";

    /// <summary>The float keys; every other fixed key except <see cref="ScenesName"/> holds an int.</summary>
    public static readonly IReadOnlyList<string> FloatKeys = [SaveTimeSpawn, SaveMinSpeed, SaveMaxSpeed];

    public static readonly IReadOnlyList<string> IntKeys =
    [
        Music, Sound, Vibrate, FirstOnApp, Money, Gold, TotalLevelDone, EndLessHighScore, HighScoreEL,
        WatchAds, Level, EndLess, CountVictory, Bought, BoughtItem1, BoughtItem2, BoughtItem3, Rocket,
        SaveScore, SaveTime, SaveWave, SavePower, SaveHealth, SaveRocket, SaveStype, SaveOrvelADS,
    ];

    private static readonly ImmutableArray<string> HighScoreKeys = MakeHighScoreKeys();

    private readonly IKeyValueStore store;

    public SavedState(IKeyValueStore store) => this.store = store;

    /// <summary>The saved state of a world (one per world, over its store).</summary>
    public static SavedState Of(World world) => world.Shared.GetOrAdd(world, static w => new SavedState(w.Store));

    /// <summary>"HighScore_" followed by the level number in plain decimal (no padding).</summary>
    public static string HighScoreKey(int level) =>
        level >= 0 && level < HighScoreKeys.Length
            ? HighScoreKeys[level]
            : HighScorePrefix + level.ToString(CultureInfo.InvariantCulture);

    public int GetInt(string key) => store.GetInt(key, 0);
    public float GetFloat(string key) => store.GetFloat(key, 0f);
    public string GetString(string key) => store.GetString(key, "");

    public void SetInt(string key, int value) => store.SetInt(key, value);
    public void SetFloat(string key, float value) => store.SetFloat(key, value);
    public void SetString(string key, string value) => store.SetString(key, value ?? "");

    /// <summary>
    /// Reads an int that play only ever leaves within <paramref name="min"/> … <paramref name="max"/>.
    /// A stored value outside (a damaged or edited store) is brought to the nearest bound with one
    /// log line; a value inside is returned exactly as stored.
    /// </summary>
    public int GetIntInRange(string key, int min, int max, ILog log)
    {
        var v = GetInt(key);
        if (v >= min && v <= max) return v;
        var kept = Math.Clamp(v, min, max);
        log.Warn(string.Create(CultureInfo.InvariantCulture, $"saved \"{key}\" is {v}, outside {min} … {max}; using {kept}"));
        return kept;
    }

    /// <summary>
    /// Reads a float that play only ever leaves finite and above 0 (an interval or a speed). Any
    /// other stored value gives <paramref name="fallback"/> with one log line.
    /// </summary>
    public float GetPositiveFloat(string key, float fallback, ILog log)
    {
        var v = GetFloat(key);
        if (float.IsFinite(v) && v > 0f) return v;
        log.Warn(string.Create(CultureInfo.InvariantCulture, $"saved \"{key}\" is {v}, not a finite value above 0; using {fallback}"));
        return fallback;
    }

    /// <summary>
    /// The player's gold, 0 … <see cref="int.MaxValue"/>. A debt in the store (a damaged or edited
    /// one) would show in the shop and be written back at every start; it reads as 0, and the
    /// store is set to 0 at once with one log line.
    /// </summary>
    public int GetGold(ILog log)
    {
        var v = GetInt(Gold);
        if (v >= 0) return v;
        log.Warn(string.Create(CultureInfo.InvariantCulture, $"saved \"{Gold}\" is {v}, below 0; using 0"));
        SetInt(Gold, 0);
        return 0;
    }

    /// <summary>
    /// Adds gold (an award, a reward): the sum stops at <see cref="int.MaxValue"/> instead of
    /// wrapping to a debt, and never goes below 0.
    /// </summary>
    public int AddGold(int amount, ILog log)
    {
        var v = (int)Math.Clamp((long)GetGold(log) + amount, 0L, int.MaxValue);
        SetInt(Gold, v);
        return v;
    }

    /// <summary>Reads, adds and writes back in one step (32-bit, wrapping like the game's arithmetic).</summary>
    public int AddInt(string key, int amount)
    {
        var v = unchecked(GetInt(key) + amount);
        SetInt(key, v);
        return v;
    }

    /// <summary>Makes everything written so far durable now.</summary>
    public void Flush() => store.Flush();

    private static ImmutableArray<string> MakeHighScoreKeys()
    {
        // Precomputed so record code never builds a string per frame.
        var keys = ImmutableArray.CreateBuilder<string>(41);
        for (var i = 0; i < keys.Capacity; i++) keys.Add(HighScorePrefix + i.ToString(CultureInfo.InvariantCulture));
        return keys.MoveToImmutable();
    }
}
