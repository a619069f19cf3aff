using Quarry.Developer.Scripted;
using Quarry.Game;

namespace Quarry.Window.Tests;

/// <summary>The test hooks change a hunt's outcome from the keyboard: only the exact switch may turn them on.</summary>
public class TestHooksSwitchTests
{
    [Theory]
    [InlineData("1", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData(" 1", false)]
    public void Only_the_variable_set_to_1_switches_the_hooks_on(string? value, bool on) =>
        Assert.Equal(on, TestHooks.SwitchedOn(value));
}
