using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Controls;

/// <summary>
/// One rebindable action: its stored name, its label, when it is read, and its default controls,
/// one a slot (<see cref="ControlActions.SlotCount"/>: two keys, then two gamepad controls).
/// </summary>
public sealed class ControlAction
{
    internal ControlAction(string id, string label, ControlContext context, InputBinding[] defaults, NavigationAction? navigation = null)
    {
        if (defaults.Length != ControlActions.SlotCount) throw new ArgumentException("one default a slot", nameof(defaults));
        Id = id;
        Label = label;
        Context = context;
        Defaults = defaults;
        Navigation = navigation;
    }

    /// <summary>The name in the preference keys; never changes once shipped.</summary>
    public string Id { get; }

    public string Label { get; }
    public ControlContext Context { get; }
    public IReadOnlyList<InputBinding> Defaults { get; }

    /// <summary>The focus-ring action this drives, for the menu's actions.</summary>
    public NavigationAction? Navigation { get; }

    /// <summary>Its place in <see cref="ControlActions.All"/>.</summary>
    public int Index { get; internal set; } = -1;

    public override string ToString() => Id;
}
