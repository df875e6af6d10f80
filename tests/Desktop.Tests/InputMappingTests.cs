/*
 * Checks the translation between raylib's input and the platform's without opening a window: keys,
 * trigger and stick ranges, and the native joystick lookup on Linux.
 */
using Platform.Desktop;
using Platform.Input;

namespace Desktop.Tests;

public sealed class InputMappingTests
{
    [Fact]
    public void EveryPlatformKeyHasItsOwnRaylibKey()
    {
        var mapped = RaylibKeyMap.Keys.Select(k => k.key).ToList();
        // None and Count are left out, as neither has an entry in the map.
        var expected = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToList();
        // Comparing sorted lists, not sets, also catches a platform key mapped twice.
        Assert.Equal(expected.Order(), mapped.Order());
        Assert.Equal(RaylibKeyMap.Keys.Length, RaylibKeyMap.Keys.Select(k => k.raylib).Distinct().Count());
    }

    /// <summary>
    /// The range -1 to 1 becomes 0 to 1, so a trigger at 0 is half pulled; values below the range
    /// and NaN read as released.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TriggersRunFromReleasedToFullyPulled(float raylib, float travel)
        => Assert.Equal(travel, GamepadAxes.Trigger(raylib), 5);

    [Fact]
    public void PushingAStickUpReadsPositive()
    {
        // Raylib reports up as negative y.
        Assert.Equal(new Vector2(0.25f, 1f), GamepadAxes.Stick(0.25f, -1f));
    }

    [LinuxFact("The raw joystick functions are looked up only in the Linux build of the window library.")]
    public void RawJoystickFunctionsAreFoundInTheShippedLibrary()
    {
        var found = GlfwJoysticks.ResolveAddresses();
        Assert.NotNull(found);
        Assert.Equal(5, found!.Count);
        Assert.All(found.Values, address => Assert.NotEqual(0, address));
    }
}
