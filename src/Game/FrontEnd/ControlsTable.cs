/*
 * Produces the rows of the controls panel by pairing a fixed layout of labels and pointer hints
 * with the names of whatever the player has bound. Rows walks the layout and calls Names twice per
 * entry, once for the keyboard and once for the gamepad. Names joins grouped actions slot by slot
 * and lets Compact shorten familiar sets of directions.
 */
using TransitDrive.Game.Controls;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The controls the controls panel lists, from the player's bindings; the README carries the
/// same table for the defaults.
/// </summary>
public static class ControlsTable
{
    /// <summary>
    /// Array order is the order on screen. Within a group the order matters too: Compact recognises
    /// directions only as up, down, left, right, or left before right.
    /// </summary>
    private static readonly (string Action, ControlAction[] Actions, string Pointer)[] Layout =
    [
        ("accelerate", [ControlActions.Throttle], "GAS pedal (hold)"),
        ("brake, then reverse", [ControlActions.Back], "BRAKE pedal (hold)"),
        ("steer", [ControlActions.SteerLeft, ControlActions.SteerRight], "arrow buttons (hold)"),
        ("half throttle (hold)", [ControlActions.HalfThrottle], ""),
        ("hand brake", [ControlActions.HandBrake], ""),
        ("horn", [ControlActions.Horn], "horn button"),
        ("indicate left / right", [ControlActions.IndicateLeft, ControlActions.IndicateRight], ""),
        ("hazard lights", [ControlActions.Hazards], ""),
        ("camera: chase / top view", [ControlActions.Camera], "camera button"),
        ("top view: north up", [ControlActions.NorthUp], ""),
        ("pause / resume", [ControlActions.Pause], "pause button"),
        ("back on the road when stuck", [ControlActions.Recover], "the offer on screen"),
        ("move between buttons", [ControlActions.MenuUp, ControlActions.MenuDown, ControlActions.MenuLeft, ControlActions.MenuRight], "point"),
        ("press the focused button", [ControlActions.Confirm], "click or tap"),
        ("back, close a panel", [ControlActions.MenuBack], "BACK button"),
    ];

    public static (string Action, string Keyboard, string Gamepad, string Pointer)[] Rows(ControlBindings bindings)
    {
        var rows = new List<(string, string, string, string)>();
        foreach (var (label, actions, pointer) in Layout)
            rows.Add((label, Names(bindings, actions, pad: false), Names(bindings, actions, pad: true), pointer));
        // Full screen has no ControlAction, so its key is written out here; the controls page
        // refuses to bind F11 for the same reason.
        rows.Add(("full screen", "F11", "", ""));
        return rows.ToArray();
    }

    /// <summary>
    /// One action's controls, "Up, W"; a pair or a set of directions slot by slot, "Left / Right,
    /// A / D", and the arrows or the d-pad by their one name.
    /// </summary>
    private static string Names(ControlBindings bindings, ControlAction[] actions, bool pad)
    {
        if (actions.Length == 1) return pad ? bindings.PadNames(actions[0]) : bindings.KeyNames(actions[0]);
        // Keyboard slots come first and gamepad slots follow from FirstPadSlot. Using that number
        // as the length as well relies on both kinds having equally many slots: with 2 it reads
        // slots 0 and 1, or 2 and 3.
        var first = pad ? ControlActions.FirstPadSlot : 0;
        var parts = new List<string>();
        for (var s = first; s < first + ControlActions.FirstPadSlot; s++)
        {
            // Unbound actions drop out, so a pair with only its left side bound shows one name,
            // and a slot empty for the whole group adds nothing.
            var names = actions.Select(a => bindings.Get(a, s)).Where(b => !b.IsNone).Select(BindingNames.Of).ToArray();
            if (names.Length == 0) continue;
            parts.Add(Compact(names) ?? string.Join(" / ", names));
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Matches whole sequences exactly, in order and in the spelling BindingNames.Of gives. If "Up"
    /// is unbound, the rest fails to match and the null makes the caller write "Down / Left /
    /// Right".
    /// </summary>
    private static string? Compact(string[] names) =>
        names.SequenceEqual(["Up", "Down", "Left", "Right"]) ? "arrows"
        : names.SequenceEqual(["d-pad up", "d-pad down", "d-pad left", "d-pad right"]) ? "d-pad"
        : names.SequenceEqual(["d-pad left", "d-pad right"]) ? "d-pad"
        : names.SequenceEqual(["left stick left", "left stick right"]) ? "left stick"
        : names.SequenceEqual(["right stick left", "right stick right"]) ? "right stick"
        : null;
}
