using System.Collections;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>A wave's chickens as a group: egg fire on or off, registration, and the hunt.</summary>
public sealed class ChickenControl : GameBehaviour
{
    public SceneObject? ChickenHouse;
    public SceneObject? ChickenStartHunt;
    public bool checkHunt;
    public bool willSpawnBullet;
    public float timeHunt = 1f;
    public float timeBeginHunt = 2f;
    public float HeSovy = 0.1f;
    public float HeSoElapse_time = 2f;
    /// <summary>The registered chickens; its length is scene data (40 holds a full formation).</summary>
    public SceneObject?[] chicken = new SceneObject?[40];
    public bool beginHunt;
    public float timeCount;
    public int chickenCount;

    public void MakeArrayWithChicken()
    {
    }

    public IEnumerator WaitTime()
    {
        yield break;
    }
}

/// <summary>Makes its chicken fly fast at first, then shoot at a steady rhythm.</summary>
public sealed class InstanBulletHunt : GameBehaviour
{
    public Template? bulletHuntPrefab;
    public float timeSpawnBullet = -0.5f;
    public int count;
    public GameManagerBehavior? gameManager;
}

/// <summary>Has no fields and does nothing.</summary>
public sealed class UpdateHuntPlayer : GameBehaviour
{
}
