using System.Globalization;
using Engine;
using Engine.Logging;

namespace Resort.Game.Framework.Saves;

/// <summary>
/// The save keys that scene objects derive for themselves (from their name or their place) in this run. Two living
/// objects deriving one key would share one saved state: the later one is told so and saves under a key of its own.
/// </summary>
public static class SaveKeyClaims
{
    /// <summary><paramref name="key"/>, or the first of key_2, key_3... that no other living object holds.</summary>
    public static string Claim(string key, Component owner)
    {
        var holders = EngineContext.Current.Local<SaveKeyClaimState>().Holders;
        var claimed = key;
        for (var n = 2; holders.TryGetValue(claimed, out var holder) && !ReferenceEquals(holder, owner) && !holder.IsDestroyed; n++)
            claimed = key + "_" + n.ToString(CultureInfo.InvariantCulture);
        holders[claimed] = owner;
        if (claimed != key)
            Debug.LogWarning($"{owner.GameObject.Name} derives the save key {key}, which {holders[key].GameObject.Name} already uses; it saves under {claimed}.");
        return claimed;
    }
}
