using Engine;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Sound;
using Resort.Game.World.Gathering;

namespace Resort.Game.Content.Templates;

/// <summary>Plays a node's hit sound each time it loses health; a hit that takes several points sounds once.</summary>
public sealed class NodeHitSound : Behaviour
{
    public SoundCollectionSO? hitSound;
    private GatherableNode? _node;
    private int _lastFrame = -1;

    protected override void Awake()
    {
        _node = GetComponent<GatherableNode>();
        if (_node is not null) _node.OnHealthChanged += Play;
    }

    protected override void OnDestroy()
    {
        if (_node is not null) _node.OnHealthChanged -= Play;
    }

    private void Play()
    {
        if (hitSound is null || _lastFrame == Time.FrameCount || !ServiceLocator.HasService<SoundService>()) return;
        _lastFrame = Time.FrameCount;
        ServiceLocator.GetService<SoundService>()!.PlaySoundFromCollection(hitSound);
    }
}
