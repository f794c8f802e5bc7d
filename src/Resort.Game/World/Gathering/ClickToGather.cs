using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Input = Engine.Input.Input;

namespace Resort.Game.World.Gathering;

/// <summary>Debug aid: a click on a node hits it once, whatever the tool's level; a click on what covers the island does not.</summary>
public sealed class ClickToGather : Behaviour
{
    private Camera? _camera;

    protected override void Update()
    {
        _camera ??= Camera.Main;
        if (_camera is null || !EventSystem.IsPressOnWorld) return;
        if (!Physics.Raycast(_camera.ScreenPointToRay(Input.MousePosition), out var hit)) return;
        hit.Collider?.GetComponent<IDamageable>()?.TakeDamage(1, hit.Point);
    }
}
