/*
 * Tests a layer's bit in a mask; layer -1 wraps to 31.
 */
namespace Resort.Game.Framework.Utilities;

public static class LayerMaskExtensions
{
    public static bool Contains(this int mask, int layer) => (mask & (1 << (((layer % 32) + 32) % 32))) != 0;
}
