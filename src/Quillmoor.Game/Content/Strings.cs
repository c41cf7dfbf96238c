using System.Collections.Frozen;
using System.Collections.Immutable;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Content;

/// <summary>The languages the game can be shown in; the stored number of each is its value.</summary>
public enum Language
{
    Chinese = 0,
    English = 1,
}

/// <summary>
/// Every text of the game in each language, in one place. The screens are built with their
/// texts as written in the game's code (the menus' in English, the HUD's in Chinese); this table
/// says what each of them reads as in the chosen language, and a text a label builds from a
/// known start and a number or a name keeps its tail.
/// </summary>
public static class Strings
{
    /// <summary>(the text as the game writes it, Chinese, English).</summary>
    private static readonly ImmutableArray<(string Key, string Zh, string En)> Rows =
    [
        // The main menu and its dialogs.
        ("Play", "开始", "Play"),
        ("Endless", "无尽", "Endless"),
        ("coming soon", "未开放", "coming soon"),
        ("Leave Quillmoor?", "退出游戏?", "Leave Quillmoor?"),
        ("Yes", "是", "Yes"),
        ("No", "否", "No"),
        ("Resume your endless run?", "继续无尽游戏?", "Resume your endless run?"),
        ("Continue", "继续", "Continue"),
        ("New run", "重新开始", "New run"),

        // The settings panel.
        ("Settings", "设置", "Settings"),
        ("Sound", "音效", "Sound"),
        ("Music", "音乐", "Music"),
        // Beside their sliders the two words say enough; the switches above mute them.
        ("Music level", "音乐", "Music level"),
        ("Controls", "键", "Controls"),
        ("Effects level", "音效", "Effects level"),
        ("Vibration", "振动", "Vibration"),
        ("Intermission", "中场", "Intermission"),
        ("cards", "卡片", "cards"),
        ("Fullscreen", "全屏", "Fullscreen"),
        ("Vsync", "垂直同步", "Vsync"),
        ("from the next start", "下次启动时", "from the next start"),
        ("ON", "开", "ON"),
        ("OFF", "关", "OFF"),
        ("Language", "语言", "Language"),
        // The language button names the language shown.
        (LanguageName, "中文", "English"),

        // The HUD and the pause panel.
        ("关卡 : ", "关卡 : ", "Level : "),
        ("分数 : ", "分数 : ", "Score : "),
        ("时间 : ", "时间 : ", "Time : "),
        ("威力 : ", "威力 : ", "Power : "),
        ("波 : ", "波 : ", "Wave : "),
        ("波 ", "波 ", "Wave "),
        ("NO ROCKET", "没有火箭", "NO ROCKET"),
        ("FINAL WAVE", "最终波", "FINAL WAVE"),
        ("PAUSED", "暂停", "PAUSED"),
        ("Resume", "继续", "Resume"),
        ("Shop", "商店", "Shop"),
        ("Home", "主页", "Home"),
        ("Quit", "退出", "Quit"),

        // Results and the shop before play.
        ("VICTORY", "胜利", "VICTORY"),
        ("DEFEAT", "失败", "DEFEAT"),
        ("NEW RECORD!", "新纪录!", "NEW RECORD!"),
        ("Replay", "重玩", "Replay"),
        ("Next", "下关", "Next"),
        ("Map", "地图", "Map"),
        ("Retry", "重试", "Retry"),
        ("Back", "返回", "Back"),
        ("SHOP", "商店", "SHOP"),
        ("Start", "开始", "Start"),
        ("Restart", "重新开始", "Restart"),
        ("无尽", "无尽", "Endless"),
        ("关卡 ", "关卡 ", "Level "),
        ("soon", "未开放", "soon"),
        ("Firepower", "火力", "Firepower"),
        ("3 gun upgrades fall at the start", "开始时火力升级3次", "3 gun upgrades fall at the start"),
        ("Power-up", "强化", "Power-up"),
        ("a power-up falls at the start", "开始时得到强化", "a power-up falls at the start"),
        ("Shield", "护盾", "Shield"),
        ("the ship starts with a shield", "开始时有护盾", "the ship starts with a shield"),
        ("Rocket", "火箭", "Rocket"),
        ("Free gold", "免费金币", "Free gold"),
        ("Watch a short video", "观看视频", "Watch a short video"),
        ($"and get {GoldAd.Reward} gold", $"得到{GoldAd.Reward}金币", $"and get {GoldAd.Reward} gold"),
        ($"Watch  +{GoldAd.Reward}", $"观看 +{GoldAd.Reward}", $"Watch  +{GoldAd.Reward}"),

        // The gold store.
        ("GOLD", "金币", "GOLD"),
        ("gold", "金币", "gold"),
        ("Buy", "购买", "Buy"),
        ("Packs come from the store's own purchase dialog", "在商店中购买金币", "Packs come from the store's own purchase dialog"),

        // The figures of the result panels.
        ("SCORE", "分数", "SCORE"),
        ("TIME", "时间", "TIME"),
        ("WAVE", "波", "WAVE"),
        ("BONUS", "奖励", "BONUS"),
        ("TIME BONUS", "时间奖励", "TIME BONUS"),
        ("TOTAL", "总计", "TOTAL"),
        ("BEST", "最佳", "BEST"),
        ("BEST SCORE", "最高分数", "BEST SCORE"),
        ("BEST WAVE", "最高波", "BEST WAVE"),

        // The map's regions and the menu's corners.
        ("Amber Dunes", "金沙", "Amber Dunes"),
        ("Clover Meadows", "草原", "Clover Meadows"),
        ("Ember Wastes", "火原", "Ember Wastes"),
        ("Frostfang Peaks", "冰山", "Frostfang Peaks"),
        ("More games", "更多游戏", "More games"),

        // The loading screen.
        ("Loading", "加载中", "Loading"),
        ("Drag the ship: its gun fires on its own.", "拖动飞船, 火力自动发射", "Drag the ship: its gun fires on its own."),
        ("Pickups change the gun's style and raise its level.", "道具可升级火力", "Pickups change the gun's style and raise its level."),
        ("A shield takes one hit for you.", "护盾能保护飞船", "A shield takes one hit for you."),
        ("Clear the last wave to win the level.", "打完最终波即胜利", "Clear the last wave to win the level."),
        ("Escape goes back a screen.", "退出键可返回", "Escape goes back a screen."),

        // The first-steps card; key names stay as printed on the keys.
        ("How to play", "玩法", "How to play"),
        ("Drag the ship or use the arrow keys", "拖动飞船或用方向键", "Drag the ship or use the arrow keys"),
        ("Pickups power up your gun", "道具强化火力", "Pickups power up your gun"),
        ("R / Space", "R / 空格", "R / Space"),
        ("fires a rocket (endless)", "发射火箭 (无尽)", "fires a rocket (endless)"),
        ("pauses the game", "暂停游戏", "pauses the game"),
        ("Got it", "好", "Got it"),

        // Watching a level's run again: the result panels' button and the marker over the playback.
        ("Watch replay", "观看回放", "Watch replay"),
        ("REPLAY", "回放", "REPLAY"),
    ];

    /// <summary>The key of the language button's caption: the name of the language shown.</summary>
    public const string LanguageName = "中文";

    private static readonly FrozenDictionary<string, string> Chinese = Rows.ToFrozenDictionary(r => r.Key, r => r.Zh);
    private static readonly FrozenDictionary<string, string> English = Rows.ToFrozenDictionary(r => r.Key, r => r.En);

    // Starts of texts made by adding a number, a name or dots, longest first so "波 : " wins over "波 ".
    private static readonly ImmutableArray<string> Starts = [.. Rows.Select(r => r.Key).OrderByDescending(k => k.Length)];

    /// <summary>Every text the table knows, in the game's own spelling.</summary>
    public static IEnumerable<string> Keys => Rows.Select(r => r.Key);

    /// <summary>What <paramref name="text"/> reads as in <paramref name="language"/>; an unknown text as it is.</summary>
    public static string Show(string text, Language language)
    {
        var table = language == Language.English ? English : Chinese;
        if (table.TryGetValue(text, out var shown)) return shown;
        foreach (var start in Starts)
            // The tail must not go on with letters: "Play" is no start of "Playing".
            if (text.Length > start.Length && text.StartsWith(start, StringComparison.Ordinal) && !char.IsLetter(text[start.Length]))
                return table[start] + text[start.Length..];
        return text;
    }
}

/// <summary>
/// The world's language: what every label shows, switched at once on the open screen, and kept
/// in the store under <see cref="SavedState.Language"/>.
/// </summary>
public sealed class GameTexts : ILabelTexts
{
    private readonly SavedState saved;
    private Language language;

    private GameTexts(SavedState saved)
    {
        this.saved = saved;
        // Anything but a known language (a store edited by hand) reads as the default.
        language = saved.GetInt(SavedState.Language) == (int)Language.English ? Language.English : Language.Chinese;
    }

    /// <summary>The world's texts, made and handed to its widgets on first use.</summary>
    public static GameTexts Of(World world) => world.Shared.GetOrAdd(world, static w =>
    {
        var texts = new GameTexts(SavedState.Of(w));
        w.Ui.Texts = texts;
        return texts;
    });

    public int Version { get; private set; }

    public Language Language
    {
        get => language;
        set
        {
            if (value == language) return;
            language = value;
            saved.SetInt(SavedState.Language, (int)value);
            Version++;
        }
    }

    public string Show(string text) => Strings.Show(text, language);
}
