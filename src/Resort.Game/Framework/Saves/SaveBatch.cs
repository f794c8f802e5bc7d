namespace Resort.Game.Framework.Saves;

/// <summary>An open batch of writes; disposing it flushes them together (see <see cref="SaveService.Batch"/>).</summary>
public readonly struct SaveBatch : IDisposable
{
    public void Dispose() => SaveService.EndBatch();
}
