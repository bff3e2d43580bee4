using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Controls;

/// <summary>
/// One rebindable action: its stored name, its label, when it is read, and its default controls,
/// one a slot (<see cref="ControlActions.SlotCount"/>: two keys, then two gamepad controls).
/// </summary>
public sealed class ControlAction
{
    internal ControlAction(string id, string label, ControlContext context, InputBinding[] defaults, NavigationAction? navigation = null,
        ControlContext? alsoLive = null, string? mayShareWith = null)
    {
        if (defaults.Length != ControlActions.SlotCount) throw new ArgumentException("one default a slot", nameof(defaults));
        Id = id;
        Label = label;
        Context = context;
        Defaults = defaults;
        Navigation = navigation;
        AlsoLive = alsoLive;
        MayShareWith = mayShareWith;
    }

    /// <summary>The name in the preference keys; never changes once shipped.</summary>
    public string Id { get; }

    public string Label { get; }
    public ControlContext Context { get; }
    public IReadOnlyList<InputBinding> Defaults { get; }

    /// <summary>The focus-ring action this drives, for the menu's actions.</summary>
    public NavigationAction? Navigation { get; }

    /// <summary>Another context it is read in too: the pause key on the pause screen, the camera keys behind any screen.</summary>
    public ControlContext? AlsoLive { get; }

    /// <summary>The one action it may share a control with though both are live: Esc both resumes and goes back.</summary>
    public string? MayShareWith { get; }

    public bool LiveIn(ControlContext context) => Context == context || AlsoLive == context;

    /// <summary>Whether one control on both would do two things at once.</summary>
    public bool ClashesWith(ControlAction other) =>
        other != this && (LiveIn(other.Context) || other.LiveIn(Context)) && MayShareWith != other.Id && other.MayShareWith != Id;

    /// <summary>Its place in <see cref="ControlActions.All"/>.</summary>
    public int Index { get; internal set; } = -1;

    public override string ToString() => Id;
}
