namespace Resort.Game.Framework.Currency;

/// <summary>Integer sums that stop at the ends of the int range instead of wrapping around.</summary>
internal static class SaturatingMath
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
