using Engine;

namespace Resort.Game.Framework.Saves;

/// <summary>Which object holds each derived save key in this engine run.</summary>
internal sealed class SaveKeyClaimState
{
    public readonly Dictionary<string, Component> Holders = new(StringComparer.Ordinal);
}
