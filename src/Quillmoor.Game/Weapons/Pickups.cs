using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Weapons;

/// <summary>A falling pickup; touching the ship changes its gun by <see cref="valueItem"/>.</summary>
public sealed class MoveItem : GameBehaviour
{
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public float distance;
    public float startTime;
    public float speed = 2f;
    public int valueItem;
    public Template? EF_TakeItem;
}

/// <summary>A behaviour without fields whose one operation does nothing.</summary>
public sealed class RandomItem : GameBehaviour
{
    public void Randomitem()
    {
    }
}
