using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>Clickable UI. Tints its target graphic for hover, pressed and disabled looks.</summary>
public sealed class Button : Behaviour
{
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the look; the first graphic on the object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(235, 235, 235);
    public Color PressedTint { get; set; } = new(190, 190, 190);
    public Color DisabledTint { get; set; } = new(150, 150, 150, 200);

    /// <summary>Grows slightly under the pointer so the player sees what will be clicked.</summary>
    public float HoverScale { get; set; } = 1.04f;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks the button as the player would, if it is active and interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        OnClick.Invoke(Runtime, Name);
        return true;
    }

    internal Graphic? ResolveTarget() => TargetGraphic ?? GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = false;
        ApplyLook();
    }

    internal void ApplyLook()
    {
        var target = ResolveTarget();
        if (target is null) return;
        target.Tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;
    }
}
