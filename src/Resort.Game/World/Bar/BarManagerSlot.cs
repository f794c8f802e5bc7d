namespace Resort.Game.World.Bar;

/// <summary>The bar manager of this engine run, so no manager of an ended run is ever reached.</summary>
internal sealed class BarManagerSlot
{
    public BarManager? Instance;
}
