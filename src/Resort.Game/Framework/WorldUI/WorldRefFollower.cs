/*
 * Makes the inherited registration available as a pair of calls, Bind and Unbind.
 */
using Engine;

namespace Resort.Game.Framework.WorldUI;

/// <summary>The plain world-anchored panel.</summary>
public sealed class WorldRefFollower : WorldRefUIBase
{
    public void Bind(Transform target) => SetTargetTransform(target);

    public void Unbind() => Unregister();
}
