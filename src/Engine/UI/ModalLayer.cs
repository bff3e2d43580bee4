using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Marks a UI object as a layer that owns the keyboard and gamepad while it is up (a full-screen
/// ad, say). Game code then reads every key, button and stick as released; Esc or gamepad B
/// presses <see cref="CloseButton"/> while that button is shown, Enter or gamepad A presses
/// <see cref="MainButton"/>. With several up, the one put up last has the keys.
/// </summary>
public sealed class ModalLayer : Behaviour
{
    public Button? CloseButton { get; set; }
    public Button? MainButton { get; set; }

    internal override void OnLiveChanged(bool live) => Runtime.UI.SetModalLive(this, live);

    internal override void OnDetached() => Runtime.UI.SetModalLive(this, false);
}
