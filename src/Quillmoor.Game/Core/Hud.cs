using System.Globalization;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Game.Core;

/// <summary>
/// The HUD's texts: a fixed prefix and a decimal number. Every label write goes through here, and
/// a text is only rebuilt when its number changed.
/// </summary>
public static class Hud
{
    public const string LevelPrefix = "关卡 : ";
    public const string ScorePrefix = "分数 : ";
    public const string TimePrefix = "时间 : ";
    public const string PowerPrefix = "威力 : ";
    public const string WavePrefix = "波 ";
    public const string WaveSuffix = " ";
    public const string WaveTotalPrefix = "/ ";
    public const string WaveCounterPrefix = "波 : ";
    public const string StockPrefix = "X ";
    public const string ThreeLives = "X 3";
    public const string NoLives = "X 0";
    public const string NoRockets = "X 0";

    /// <summary>prefix + value, on a label that may be absent.</summary>
    public static void Write(Label? label, string prefix, int value)
    {
        if (label == null) return;
        label.SetNumber(prefix, value, "");
    }

    /// <summary>"波 " + number + " ".</summary>
    public static void WriteWave(Label? label, int number)
    {
        label?.SetNumber(WavePrefix, number, WaveSuffix);
    }

    public static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public static string Format(string prefix, int value, string suffix = "") =>
        prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
}
