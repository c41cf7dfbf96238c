using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Content.Levels;

/// <summary>
/// Keeps its object on the formation ("ChickenHouse") wherever the sway takes it, so the slot
/// waypoints under it sway with the formation: a chicken parks in a moving slot and a returning
/// hunter aims at where its slot is now.
/// The slots are not children of the formation itself because the formation's children are its
/// members: the egg fire picks a random child to drop from, and the group registers every child
/// (at most 40) as a hunter.
/// Built right after the formation, so each frame it runs after the formation's animator and
/// before any chicken moves.
/// </summary>
public sealed class FollowFormation : GameBehaviour
{
    public SceneObject? Formation;

    protected override void OnActivated() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (Formation != null) Owner.Position = Formation.Position;
    }
}

/// <summary>
/// On a chicken placed in advance: when it is revealed it joins the formation (keeping its place),
/// so it sways with it, drops eggs and hunts like the chickens the spawners bring. Until then it
/// waits outside the formation, where the egg fire cannot pick it while it is still hidden.
/// </summary>
public sealed class JoinFormationWhenShown : GameBehaviour
{
    public SceneObject? Formation;

    protected override void OnActivated()
    {
        if (Formation != null && Owner.Parent != Formation) Owner.SetParent(Formation, keepWorldPosition: true);
    }
}
