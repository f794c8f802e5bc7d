using Engine;

namespace Resort.Game.World.Construction;

/// <summary>
/// Keeps its object (a gate closing the shore) up until <see cref="site"/> is built, also while the site itself is
/// still hidden under a reveal holder that has not been revealed.
/// </summary>
public sealed class HiddenOnceBuilt : Behaviour
{
    public ConstructionSite? site;

    protected override void Update()
    {
        if (site is { IsCompleted: true }) GameObject.SetActive(false);
    }
}
