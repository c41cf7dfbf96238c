using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>A spinner: turns its object counter-clockwise at 100° per second of game time.</summary>
public sealed class Rotate : GameBehaviour
{
    public const float DegreesPerSecond = 100f;

    protected override void OnFrame() => Owner.Rotate(DegreesPerSecond * Clock.FrameTime);
}
