/*
 * Pins how SavedState reads and writes its keys over an in-memory store. Missing values and values
 * of another kind read as zero, key names are fixed text, and sums wrap. Each test makes its own
 * store, so nothing carries over.
 */
using Quillmoor.Engine.Services;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Tests.Progress;

public sealed class SavedStateTests
{
    [Fact]
    public void A_fresh_store_reads_every_key_as_the_zero_of_its_kind()
    {
        var saved = new SavedState(new MemoryStore());
        foreach (var key in SavedState.IntKeys) Assert.Equal(0, saved.GetInt(key));
        foreach (var key in SavedState.FloatKeys) Assert.Equal(0f, saved.GetFloat(key));
        Assert.Equal("", saved.GetString(SavedState.ScenesName));
        Assert.Equal(0, saved.GetInt(SavedState.HighScoreKey(7)));
    }

    /// <summary>
    /// No padding to a fixed width: 7 gives HighScore_7 and 100 gives HighScore_100.
    /// </summary>
    [Theory]
    [InlineData(7, "HighScore_7")]
    [InlineData(12, "HighScore_12")]
    [InlineData(32, "HighScore_32")]
    [InlineData(100, "HighScore_100")]
    public void High_score_keys_use_the_plain_decimal_level(int level, string key) =>
        Assert.Equal(key, SavedState.HighScoreKey(level));

    /// <summary>
    /// The texts and their order are compared exactly, odd spellings included. A renamed key would
    /// no longer find the value saved under the old name and would read as zero.
    /// </summary>
    [Fact]
    public void Keys_are_the_literals_the_saved_files_hold()
    {
        Assert.Equal(["Music", "Sound", "Vibrate", "FirstOnApp", "Money", "GOLD", "TotalLevelDone", "EndLessHighScore", "HighScoreEL",
            "WatchAds", "Level", "EndLess", "CountVictory", "Bought", "BoughtItem1", "BoughtItem2", "BoughtItem3", "rocket",
            "SaveScore", "SaveTime", "SaveWave", "SavePower", "SaveHealth", "SaveRocket", "SaveStype", "SaveOrvelADS"], SavedState.IntKeys);
        Assert.Equal(["SaveTimeSpawn", "SaveMinSpeed", "SaveMaxSpeed"], SavedState.FloatKeys);
        Assert.Equal("scenesname", SavedState.ScenesName);
    }

    /// <summary>
    /// Nothing is converted between kinds: 2.5 stored as a float reads as the integer 0, not 2, and
    /// text does not throw.
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default()
    {
        var store = new MemoryStore();
        store.SetString(SavedState.Gold, "lots");
        store.SetFloat(SavedState.Rocket, 2.5f);
        var saved = new SavedState(store);
        Assert.Equal(0, saved.GetInt(SavedState.Gold));
        Assert.Equal(0, saved.GetInt(SavedState.Rocket));
    }

    /// <summary>
    /// AddInt returns the new value. There is no clamp at either end: the largest int plus 1
    /// becomes the smallest, and 0 minus 1 gives -1.
    /// </summary>
    [Fact]
    public void Adding_is_plain_wrapping_32_bit_arithmetic()
    {
        var saved = new SavedState(new MemoryStore());
        saved.SetInt(SavedState.Gold, int.MaxValue);
        Assert.Equal(int.MinValue, saved.AddInt(SavedState.Gold, 1));
        saved.SetInt(SavedState.Rocket, 0);
        Assert.Equal(-1, saved.AddInt(SavedState.Rocket, -1));
    }
}
