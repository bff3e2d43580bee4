using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Marks a screen or panel whose buttons the keyboard and gamepad can move between. The topmost
/// live scope takes the keys; its buttons count only where nothing covers them, so a panel or an
/// ad drawn over the scope keeps the focus off it.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>Focused when the scope comes to the top, and whenever the focus has nowhere else to be.</summary>
    public Button? Default { get; set; }

    /// <summary>Pressed by Escape or the gamepad's B: the screen's back or close button.</summary>
    public Button? Cancel { get; set; }

    /// <summary>Where the focus was when the scope last lost the top, so it comes back there.</summary>
    internal Button? LastFocused { get; set; }

    internal override void OnLiveChanged(bool live) => Runtime.UI.SetScopeLive(this, live);

    internal override void OnDetached() => Runtime.UI.SetScopeLive(this, false);
}
