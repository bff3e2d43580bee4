using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Marks a UI object as a layer that owns the keyboard and gamepad while it is up (a full-screen
/// ad, say). Game code then reads every key, button and stick as released. The arrows move the
/// focus between the layer's buttons, starting on <see cref="CloseButton"/> where it is shown
/// (else on <see cref="MainButton"/>), so Enter or gamepad A gets the player past the layer and
/// presses the main button only once they have moved to it; Esc or gamepad B presses the close
/// button while it is shown. With several up, the one put up last has the keys.
/// </summary>
public sealed class ModalLayer : Behaviour
{
    public Button? CloseButton { get; set; }
    public Button? MainButton { get; set; }

    /// <summary>False for a layer whose only button gives something up (a rewarded video's close): no focus, Esc alone presses it.</summary>
    public bool TakesFocus { get; set; } = true;

    internal override void OnLiveChanged(bool live) => Runtime.UI.SetModalLive(this, live);

    internal override void OnDetached() => Runtime.UI.SetModalLive(this, false);
}
