using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// A chicken's (and the boss's) movement: its path, the check-in to the formation, the hunt dive
/// and the return, the lone chase, ramming the ship; and its hit points and score value.
/// </summary>
public sealed class MoveEnemy : GameBehaviour
{
    /// <summary>The path, shared with the spawner and every chicken on it (not copied).</summary>
    public List<SceneObject?> waypoints = new();
    public int currentWaypoint;
    public int scoreBonus;
    public SceneObject? ChickenHouse;
    public SceneObject? ChickenStartHunt;
    public Template? EF_PlayerDie;
    public GameManagerBehavior? gameManager;
    public int Heath;
    public int ChickenValue;
    public SceneObject? Dot;
    public float HeSovy;
    public float HeSoelapse_time = 1.5f;
    public bool lastSpawnChicken;
    public bool beginMove = true;
    public bool loop;
    public bool huntAlone;
    public bool beginHuntAlone;
    public bool beginHunt;
    public bool checkInHunt;
    public bool checkOutHunt;
    public float speed;
    public float timeHunt;
    public float vx;
    public float vy;
    public float PlayerY;
    public float elapse_time;

    /// <summary>Adds scoreBonus × 5 to the game manager's score.</summary>
    public void ScoreAdd()
    {
    }

    /// <summary>Plans a dive from start to the height of end in t seconds.</summary>
    public void moveparabol(Vector3 start, Vector3 end, float t)
    {
    }
}
