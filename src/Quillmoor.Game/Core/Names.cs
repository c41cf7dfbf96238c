namespace Quillmoor.Game.Core;

/// <summary>Names of the objects the game looks up. Finding by name only finds active objects.</summary>
public static class ObjectNames
{
    public const string GameManager = "GameManager";
    public const string PlayerRoot = "Player_ingame";
    public const string LevelManager = "LevelManager";
    public const string ChickenHouse = "ChickenHouse";
    public const string ObjectPool = "ObjectPool";
    public const string Util = "Util";
}

/// <summary>Tags the game looks up.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "enemy";
    public const string Boss = "boss";
    public const string BulletEnemy = "bulletenemy";
}

/// <summary>Animation parameters used by name.</summary>
public static class AnimationParameters
{
    /// <summary>Bool: the formation sways.</summary>
    public const string Move = "move";
    /// <summary>Trigger: a chicken or the boss was hit.</summary>
    public const string Hit = "Hit";
    /// <summary>Bool: the power-up is about to run out.</summary>
    public const string Play = "play";
    /// <summary>Bool: the ship was hit.</summary>
    public const string Bool = "bool";
}
