using System.Numerics;
using Engine;
using Engine.Animation;
using Resort.Game.World.Rooms;

namespace Resort.Game.Content.Templates;

/// <summary>Shows a room item's stain as large as the item is still dirty, as its animator's parameters say.</summary>
public sealed class DirtyLook : Behaviour
{
    public Animator? animator;
    public Transform? stain;
    private Vector3 _fullSize = Vector3.One;

    protected override void Awake()
    {
        if (stain is not null) _fullSize = stain.LocalScale;
    }

    protected override void LateUpdate()
    {
        if (animator is null || stain is null) return;
        var dirt = animator.GetFloat(RoomVisualController.CleaningProgressHash);
        var visible = dirt > 0.01f;
        if (stain.GameObject.ActiveSelf != visible) stain.GameObject.SetActive(visible);
        if (visible) stain.LocalScale = _fullSize * dirt;
    }
}
