/*
 * Checks the translation of engine keys to raylib keys over the whole enum, so a key added without
 * a mapping fails here.
 */
using Engine.Desktop.Input;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Tests.Input;

public class RaylibInputSourceTests
{
    [Fact]
    public void Every_engine_key_maps_to_its_own_raylib_key()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        var mapped = keys.Select(RaylibInputSource.ToRaylib).ToArray();

        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Two engine keys sharing one raylib key would make the distinct count smaller.
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.Null, RaylibInputSource.ToRaylib(KeyCode.None));
        // Swapped mappings would pass the checks above, so these samples pin exact pairs.
        Assert.Equal(
            [KeyboardKey.W, KeyboardKey.Zero, KeyboardKey.F12, KeyboardKey.Kp9, KeyboardKey.Up, KeyboardKey.Escape, KeyboardKey.Grave],
            new[] { KeyCode.W, KeyCode.Alpha0, KeyCode.F12, KeyCode.Keypad9, KeyCode.UpArrow, KeyCode.Escape, KeyCode.BackQuote }.Select(RaylibInputSource.ToRaylib));
    }
}
