namespace Resort.Game.Framework.Saves;

/// <summary>How many save batches are open in this engine run.</summary>
internal sealed class SaveBatchState
{
    public int Depth;
}
