using Engine;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.Support;

/// <summary>A reward that notes each payment, and what the game's state was at that moment, in a shared log.</summary>
public sealed class RecordingProduct(List<string> log, Func<string>? state = null) : BaseGameProductSO
{
    public int Paid { get; private set; }

    public override void GetProduct(int amount, Transform? flowPointTransform)
    {
        Paid += amount;
        log.Add($"reward {amount}" + (state is null ? "" : " " + state()));
    }
}
