using Engine;

namespace Resort.Game.Framework.Utilities;

/// <summary>The waits <see cref="Helpers.GetWait"/> shares in one engine run, by duration.</summary>
internal sealed class SharedWaits
{
    public readonly Dictionary<float, WaitForSeconds> BySeconds = new();
}
