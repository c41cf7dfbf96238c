using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Text;
using System.Text.RegularExpressions;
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
        ("Space", "空格", "Space"),

        // The services' panels: the store's message box and purchase dialog, the name entry and
        // the leaderboards. A hole {0} holds a number, {s} any text (a name, a key); both are
        // shown as given.
        ("OK", "确定", "OK"),
        ("Cancel", "取消", "Cancel"),
        ("Close", "关闭", "Close"),
        ("SANDBOX", "试用商店", "SANDBOX"),
        ("Buy this pack?", "购买金币?", "Buy this pack?"),
        ("This is a sandbox store:", "在试用商店中", "This is a sandbox store:"),
        ("no money is taken.", "购买免费.", "no money is taken."),
        ("{0} gold", "{0} 金币", "{0} gold"),
        ("Connection Responce", "商店未能打开", "Connection Responce"),
        ("Product Purchase Failed", "购买失败", "Product Purchase Failed"),
        ("Product Cousume Failed", "金币发放失败", "Product Cousume Failed"),
        // The store's answers, after their code.
        ("{0} purchase cancelled", "{0} 购买已取消", "{0} purchase cancelled"),
        ("{0} the sandbox store does not sell {s}", "{0} 商店中没有 {s}", "{0} the sandbox store does not sell {s}"),
        ("{0} a purchase of {s} is still waiting to be consumed", "{0} 金币未发放", "{0} a purchase of {s} is still waiting to be consumed"),
        ("{0} another purchase is being confirmed", "{0} 购买中", "{0} another purchase is being confirmed"),
        ("{0} there is no window to confirm the purchase in", "{0} 无法购买", "{0} there is no window to confirm the purchase in"),
        ("{0} {s} is not owned", "{0} 没有购买", "{0} {s} is not owned"),
        ("PLAYER", "玩家", "PLAYER"),
        ("Your name on the boards:", "玩家名字:", "Your name on the boards:"),
        ("type it, up to {0} letters", "最多{0}个字", "type it, up to {0} letters"),
        ("or play as", "或选用", "or play as"),
        ("BOARDS", "排名", "BOARDS"),
        ("Playing as {s}", "玩家: {s}", "Playing as {s}"),
        ("Name", "名字", "Name"),
        ("Value", "纪录", "Value"),
        ("Date", "时间", "Date"),
        ("No scores yet", "没有纪录", "No scores yet"),
        ("Change player", "更换玩家", "Change player"),
        ("Total score", "总分数", "Total score"),
        ("Levels", "关卡", "Levels"),
        ("Endless wave", "无尽波", "Endless wave"),
        ("Endless score", "无尽分数", "Endless score"),

        // The host's cards: reward, intermission, the banner's tips.
        ("REWARD", "奖励", "REWARD"),
        ("INTERMISSION", "中场", "INTERMISSION"),
        ("Unlocks Endless mode", "开放无尽", "Unlocks Endless mode"),
        ("A bonus for {s}", "奖励: {s}", "A bonus for {s}"),
        ("Reward ready in {0}", "{0}秒后可得到奖励", "Reward ready in {0}"),
        ("Your reward is ready", "可得到奖励!", "Your reward is ready"),
        ("Claim", "得到", "Claim"),
        ("TIP", "提示", "TIP"),
        ("Any key or click to go on", "按任意键继续", "Any key or click to go on"),
        ("BOSS AHEAD", "前方强敌", "BOSS AHEAD"),
        ("THE GREAT HEN", "鸡王", "THE GREAT HEN"),
        ("Fans of eggs from its beak", "射出多个鸡蛋", "Fans of eggs from its beak"),
        ("THE ROOSTER", "公鸡", "THE ROOSTER"),
        ("Sweeps the sky from side to side", "在空中左右发射", "Sweeps the sky from side to side"),
        ("THE COOP FORTRESS", "鸡城", "THE COOP FORTRESS"),
        ("Guns on every tower", "每个塔上有火力", "Guns on every tower"),
        ("THE EGG POD", "鸡蛋飞船", "THE EGG POD"),
        ("Small, quick and never still", "又小又快, 动个不停", "Small, quick and never still"),
        ("YOUR RECORDS", "纪录", "YOUR RECORDS"),
        ("Levels won: {0} of {1}", "胜利关卡: {0} / {1}", "Levels won: {0} of {1}"),
        ("Best endless wave: {0}", "无尽最高波: {0}", "Best endless wave: {0}"),
        ("Best endless score: {0}", "无尽最高分数: {0}", "Best endless score: {0}"),
        ("Gold: {0}", "金币: {0}", "Gold: {0}"),
        ("Your campaign", "关卡纪录", "Your campaign"),
        ("LEVELS WON", "胜利关卡", "LEVELS WON"),
        ("Endless run", "无尽游戏", "Endless run"),
        ("Level {0}", "关卡 {0}", "Level {0}"),
        ("Pickups change your gun:", "道具可强化火力:", "Pickups change your gun:"),
        ("four styles, twelve levels.", "火力有4种, 可升12级.", "four styles, twelve levels."),
        ("A power-up lasts six seconds:", "强化能用6秒,", "A power-up lasts six seconds:"),
        ("make every one count.", "要用好每次强化.", "make every one count."),
        ("The shield takes one hit.", "护盾能保护飞船1次.", "The shield takes one hit."),
        ("Buy it in the shop before play.", "开始前可在商店购买.", "Buy it in the shop before play."),
        ("Chickens that leave the flock", "飞出鸡群后,", "Chickens that leave the flock"),
        ("dive straight at your ship.", "鸡会冲向飞船.", "dive straight at your ship."),
        ("In endless mode every tenth", "无尽游戏中每10波", "In endless mode every tenth"),
        ("wave brings a rocket.", "可得到火箭.", "wave brings a rocket."),
        ("{s} switches the gun style,", "{s} 键更换火力,", "{s} switches the gun style,"),
        ("{s} pauses the level.", "{s} 键暂停游戏.", "{s} pauses the level."),
        ("Replay a level to beat", "重玩关卡,", "Replay a level to beat"),
        ("your best total.", "可得到更高总计.", "your best total."),
        ("The time bonus shrinks each", "时间奖励每秒减少:", "The time bonus shrinks each"),
        ("second: clear waves fast.", "要快打完每波!", "second: clear waves fast."),

        // The controls page and the keys written where they are used.
        ("Up", "上", "Up"),
        ("Down", "下", "Down"),
        ("Left", "左", "Left"),
        ("Right", "右", "Right"),
        ("Gun style", "更换火力", "Gun style"),
        ("Pause", "暂停", "Pause"),
        ("Confirm", "确定", "Confirm"),
        ("Screenshot", "截图", "Screenshot"),
        ("Key", "键", "Key"),
        ("Pad", "手柄", "Pad"),
        ("Reset to defaults", "重新设置", "Reset to defaults"),
        ("press...", "按键...", "press..."),
        ("Press a binding, then the new key or button", "选好后按新键或按钮", "Press a binding, then the new key or button"),
        ("Press the new key", "按新键", "Press the new key"),
        ("Press the new pad button", "按新按钮", "Press the new pad button"),
        ("Wheel", "滚轮", "Wheel"),
        ("scroll the map", "移动地图", "scroll the map"),

        // The share panel.
        ("Share", "分享", "Share"),
        ("Saved as {s}", "文件: {s}", "Saved as {s}"),
        ("Copy text", "复制", "Copy text"),
        ("Open folder", "打开文件夹", "Open folder"),
        ("Copied to the clipboard", "已复制", "Copied to the clipboard"),
        ("No clipboard here", "无法复制", "No clipboard here"),
        ("Opening the folder…", "打开中...", "Opening the folder…"),
        ("The folder could not be opened", "文件夹未能打开", "The folder could not be opened"),
        ("Awesome!", "好玩!", "Awesome!"),
        ("Download Quillmoor on play store at", "下载 QUILLMOOR:", "Download Quillmoor on play store at"),

        // Watching a level's run again: the result panels' button and the marker over the playback.
        ("Watch replay", "观看回放", "Watch replay"),
        ("REPLAY", "回放", "REPLAY"),
    ];

    /// <summary>The key of the language button's caption: the name of the language shown.</summary>
    public const string LanguageName = "中文";

    private static bool HasHole(string key) => key.Contains("{0}", StringComparison.Ordinal) || key.Contains("{s}", StringComparison.Ordinal);

    private static readonly FrozenDictionary<string, string> Chinese = Rows.Where(r => !HasHole(r.Key)).ToFrozenDictionary(r => r.Key, r => r.Zh);
    private static readonly FrozenDictionary<string, string> English = Rows.Where(r => !HasHole(r.Key)).ToFrozenDictionary(r => r.Key, r => r.En);

    // Starts of texts made by adding a number, a name or dots, longest first so "波 : " wins over "波 ".
    private static readonly ImmutableArray<string> Starts = [.. Rows.Select(r => r.Key).Where(k => !HasHole(k)).OrderByDescending(k => k.Length)];

    // Texts with holes, the most written-out first so "{0} {s} is not owned" is tried after the longer ones.
    private static readonly ImmutableArray<TextWithHoles> Templates =
        [.. Rows.Where(r => HasHole(r.Key)).Select(r => new TextWithHoles(r.Key, r.Zh, r.En)).OrderByDescending(t => t.Fixed)];

    /// <summary>Every text the table knows, in the game's own spelling.</summary>
    public static IEnumerable<string> Keys => Rows.Select(r => r.Key);

    /// <summary>What <paramref name="text"/> reads as in <paramref name="language"/>; an unknown text as it is.</summary>
    public static string Show(string text, Language language)
    {
        var table = language == Language.English ? English : Chinese;
        if (table.TryGetValue(text, out var shown)) return shown;
        foreach (var template in Templates)
            if (template.Fill(text, language) is { } filled) return filled;
        foreach (var start in Starts)
            // The tail must not go on with letters: "Play" is no start of "Playing".
            if (text.Length > start.Length && text.StartsWith(start, StringComparison.Ordinal) && !char.IsLetter(text[start.Length]))
                return table[start] + text[start.Length..];
        return text;
    }
}

/// <summary>
/// A text of the table with holes: "{0}" and "{1}" numbers (no letters in them), "{s}" any text (a name,
/// a key). Whatever fills a hole is shown as it was given, in the hole of the same name.
/// </summary>
internal sealed partial class TextWithHoles
{
    private readonly Regex pattern;
    private readonly string zh, en;
    private readonly string[] holes;
    private readonly string head, tail;

    public TextWithHoles(string key, string zh, string en)
    {
        this.zh = zh;
        this.en = en;
        var parts = Hole().Split(key);
        (head, tail) = (parts[0], parts[^1]);
        holes = [.. Hole().Matches(key).Select(m => m.Value)];
        var regex = new StringBuilder("^");
        for (var i = 0; i < parts.Length; i++)
        {
            regex.Append(Regex.Escape(parts[i]));
            Fixed += parts[i].Length;
            if (i < holes.Length) regex.Append(holes[i] == "{s}" ? "(.+?)" : @"([^\p{L}]+?)");
        }
        pattern = new Regex(regex.Append('$').ToString(), RegexOptions.CultureInvariant);
    }

    /// <summary>Letters the template writes out itself; the more, the more particular it is.</summary>
    public int Fixed { get; }

    [GeneratedRegex(@"\{0\}|\{1\}|\{s\}")]
    private static partial Regex Hole();

    public string? Fill(string text, Language language)
    {
        // Most texts are ruled out without the pattern: labels relabel often and make no garbage.
        if (!text.StartsWith(head, StringComparison.Ordinal) || !text.EndsWith(tail, StringComparison.Ordinal)) return null;
        var m = pattern.Match(text);
        if (!m.Success) return null;
        var shown = language == Language.English ? en : zh;
        for (var i = 0; i < holes.Length; i++) shown = shown.Replace(holes[i], m.Groups[i + 1].Value, StringComparison.Ordinal);
        return shown;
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
