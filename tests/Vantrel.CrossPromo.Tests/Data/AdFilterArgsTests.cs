/*
 * Pins equality of AdFilterArgs to the bundle and numeric id, compared case-sensitively. The other
 * three arguments differ in every case, so equality that looked at them would fail the rows
 * expecting true.
 */
namespace Vantrel.CrossPromo.Tests.Data;

public class AdFilterArgsTests
{
    [Theory]
    [InlineData("com.a", "1", "com.a", "1", true)]
    [InlineData("com.a", "1", "com.A", "1", false)]
    [InlineData("com.a", "1", "com.a", "2", false)]
    [InlineData(null, null, null, null, true)]
    public void Two_args_are_the_same_app_by_bundle_and_numeric_id_alone(string? bundle1, string? numeric1, string? bundle2, string? numeric2, bool equal)
    {
        var first = new AdFilterArgs(bundle1, numeric1, "00000000-0000-0000-0000-000000000000", null, "First");
        var second = new AdFilterArgs(bundle2, numeric2, "11112222-0000-0000-0000-000000000000", "v", "Second");

        Assert.Equal(equal, first == second);
        Assert.Equal(equal, first.Equals((object)second));
        // Hash codes are compared only for equal pairs, because unequal values may still share a
        // hash.
        if (equal)
            Assert.Equal(first.GetHashCode(), second.GetHashCode());
    }
}
