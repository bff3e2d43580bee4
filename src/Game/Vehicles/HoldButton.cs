using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// A button that reports being held, for pedals and steering: held while the mouse button, or
/// any finger, is down over it. Needs a <see cref="Button"/> on the same object (it decides what
/// is over what); a plain click handler on that button still works.
/// </summary>
public sealed class HoldButton : Behaviour
{
    private Button? _button;
    private Graphic? _graphic;
    private int _frame = -1;
    private bool _held, _wasHeld;
    private Color _baseColor;
    private bool _colorKnown;

    /// <summary>The colour the button's graphic shows while held.</summary>
    public Color? HeldColor { get; set; }

    public bool IsHeld
    {
        get
        {
            Refresh();
            return _held;
        }
    }

    /// <summary>Held this frame and not the one before.</summary>
    public bool WasPressed
    {
        get
        {
            Refresh();
            return _held && !_wasHeld;
        }
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _graphic = GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        _held = _wasHeld = false;
        ApplyLook();
    }

    protected override void Update()
    {
        Refresh();
        ApplyLook();
    }

    private void Refresh()
    {
        var frame = Runtime.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        _wasHeld = _held;
        _held = Evaluate();
    }

    private bool Evaluate()
    {
        if (_button is null || !IsActiveAndEnabled || !_button.IsActiveAndEnabled || !_button.Interactable) return false;
        var input = Runtime.Input;
        var ui = Runtime.UI;
        if (input.PointerDown && ui.ButtonAt(input.MousePosition) == _button) return true;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Ended && ui.ButtonAt(t.Position) == _button) return true;
        }
        return false;
    }

    private void ApplyLook()
    {
        if (_graphic is null || HeldColor is not { } held) return;
        if (!_colorKnown)
        {
            _baseColor = _graphic.Color;
            _colorKnown = true;
        }
        _graphic.Color = _held ? held : _baseColor;
    }
}
