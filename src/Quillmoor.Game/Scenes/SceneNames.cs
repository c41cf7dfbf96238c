using System.Globalization;

namespace Quillmoor.Game.Scenes;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string Main = "Main";
    public const string MapLevel = "Map_Level";
    public const string Loading = "Loading";
    public const string LevelPrefix = "Level";
    public const string Endless = "Level40";
    public const int CampaignLevels = 32;

    /// <summary>"Level" followed by the plain decimal number: Level1 … Level32, Level40.</summary>
    public static string Level(int number) => LevelPrefix + number.ToString(CultureInfo.InvariantCulture);
}
