/*
 * Checks the tables that tie the engine's keys, gamepad buttons and axes to Raylib's, and the
 * conversion of raw axis values. Comparing the tables with the enums' own values means that a
 * newly added member without a mapping fails here.
 */
using Raylib_cs;
using EngineAxis = TransitDrive.Engine.Input.GamepadAxis;
using EngineButton = TransitDrive.Engine.Input.GamepadButton;
using EngineKey = TransitDrive.Engine.Input.Key;

namespace TransitDrive.Engine.Desktop.Tests;

public class InputMappingTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_distinct_device_key()
    {
        var mapped = InputMapping.Keys.Select(k => k.Key).ToList();
        var expected = Enum.GetValues<EngineKey>().Where(k => k != EngineKey.None).ToList();
        // Sorting both sides ignores table order but still shows a missing or doubled key.
        Assert.Equal(expected.OrderBy(k => k), mapped.OrderBy(k => k));

        // A secondary key is optional and Null stands for none, so Nulls are dropped before
        // looking for duplicates.
        var device = InputMapping.Keys.SelectMany(k => new[] { k.Primary, k.Secondary }).Where(k => k != KeyboardKey.Null).ToList();
        Assert.Equal(device.Count, device.Distinct().Count());
        Assert.DoesNotContain(InputMapping.Keys, k => k.Primary == KeyboardKey.Null);
    }

    [Fact]
    public void Every_gamepad_button_and_axis_is_mapped_once()
    {
        Assert.Equal(Enum.GetValues<EngineButton>().OrderBy(b => b), InputMapping.GamepadButtons.Select(b => b.Button).OrderBy(b => b));
        Assert.Equal(InputMapping.GamepadButtons.Length, InputMapping.GamepadButtons.Select(b => b.Raylib).Distinct().Count());
        Assert.Equal(Enum.GetValues<EngineAxis>().OrderBy(a => a), InputMapping.GamepadAxes.Select(a => a.Axis).OrderBy(a => a));
    }

    /// <summary>
    /// Triggers arrive as -1 to 1 and are rescaled: 0 becomes (0 + 1) / 2 = 0.5. Sticks keep their
    /// value, but 3 is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(EngineAxis.LeftTrigger, -1f, 0f)]
    [InlineData(EngineAxis.RightTrigger, 1f, 1f)]
    [InlineData(EngineAxis.RightTrigger, 0f, 0.5f)]
    [InlineData(EngineAxis.LeftY, -0.75f, -0.75f)]
    [InlineData(EngineAxis.LeftX, 3f, 1f)]
    public void Triggers_read_zero_to_one_and_sticks_pass_through(EngineAxis axis, float raylib, float expected) =>
        Assert.Equal(expected, InputMapping.AxisValue(axis, raylib), 4);
}
