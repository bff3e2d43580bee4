using TransitDrive.Engine.Input;

namespace TransitDrive.Game.Controls;

/// <summary>
/// The numbers the preference store keeps for a binding (it holds integers only): 0 none, a key
/// its own number, 200 + a gamepad button, 300 + twice an axis (+1 for its positive direction).
/// The numbers are what saves on disk mean, so they never change; new keys take new numbers.
/// </summary>
public static class BindingCodes
{
    private const int ButtonBase = 200;
    private const int AxisBase = 300;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    public static int Encode(InputBinding b) => b.Kind switch
    {
        InputBindingKind.Key => b.Code,
        InputBindingKind.Button => ButtonBase + b.Code,
        InputBindingKind.Axis => AxisBase + b.Code * 2 + (b.Direction > 0 ? 1 : 0),
        _ => 0,
    };

    /// <summary>False for a number that names nothing, or a key in a gamepad slot (and the other way round).</summary>
    public static bool TryDecode(int code, int slot, out InputBinding binding)
    {
        binding = InputBinding.None;
        if (code == 0) return true;
        var pad = ControlActions.IsPadSlot(slot);
        if (!pad && code > 0 && code < KeyCount)
        {
            binding = InputBinding.Of((Key)code);
            return true;
        }
        if (pad && code >= ButtonBase && code < ButtonBase + ButtonCount)
        {
            binding = InputBinding.Of((GamepadButton)(code - ButtonBase));
            return true;
        }
        if (pad && code >= AxisBase && code < AxisBase + AxisCount * 2)
        {
            var axis = (GamepadAxis)((code - AxisBase) / 2);
            var direction = (code - AxisBase) % 2 == 1 ? 1 : -1;
            // A trigger only pulls one way.
            if (direction < 0 && axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return false;
            binding = InputBinding.Of(axis, direction);
            return true;
        }
        return false;
    }
}
