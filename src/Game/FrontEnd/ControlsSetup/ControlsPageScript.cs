using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;
using TransitDrive.Game.LevelPlay;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd.ControlsSetup;

/// <summary>
/// Runs the controls page on a copy of the player's bindings: a chosen slot waits for the next
/// key, button or stick push and takes it; a control another live action holds is a clash, shown
/// until the player swaps the two or picks another, and the page cannot be left while one
/// stands. Leaving stores the copy and makes it the game's.
/// </summary>
public sealed class ControlsPageScript : Behaviour
{
    /// <summary>How long a chosen slot waits for a control, in unscaled seconds.</summary>
    public const float CaptureSeconds = 6f;

    public Text[] RowLabels = [];
    public Button[][] Slots = [];
    public Text? Status;
    public Button? Swap;
    public Button? PickAnother;
    public Button? Tab;
    public Button? Back;
    public Text? SensitivityValue;
    public Text? DeadZoneValue;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();

    private ControlBindings _edit = new();
    private ControlContext _context = ControlContext.Driving;
    private (ControlAction Action, int Slot)? _capture;
    private int _captureFrame;
    private double _captureStarted;
    private Pending? _pending;
    private string _message = "";

    /// <summary>A clash the player must settle: the slot just set, what it held before, and the other holder.</summary>
    private sealed record Pending(ControlAction Action, int Slot, InputBinding Previous, ControlAction Other, int OtherSlot, InputBinding Binding);

    /// <summary>The bindings being edited.</summary>
    public ControlBindings Editing => _edit;

    public ControlContext Context => _context;

    public bool Capturing => _capture is not null;

    /// <summary>Whether a clash stands, which keeps the page open.</summary>
    public bool HasConflict => _pending is not null;

    public string Message => Status?.Content ?? "";

    /// <summary>The actions on the page now, row by row.</summary>
    public IReadOnlyList<ControlAction> Rows => ControlActions.In(_context).ToArray();

    public void Open()
    {
        Sound();
        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        _edit = ControlBindings.For(Runtime).Clone();
        _context = ControlContext.Driving;
        _capture = null;
        _message = "";
        _pending = FirstStanding();
        if (_pending is not null) _context = _pending.Action.Context;
        Refresh();
    }

    protected override void OnDisable() => EndCapture();

    // ---- choosing and taking a control --------------------------------------------------------

    public void Choose(int row, int slot)
    {
        var rows = Rows;
        if (row < 0 || row >= rows.Count || slot < 0 || slot >= ControlActions.SlotCount) return;
        if (_pending is not null && !(_pending.Action == rows[row] && _pending.Slot == slot))
        {
            _message = "Settle the clash first: SWAP, or PICK ANOTHER.";
            Refresh();
            return;
        }
        Sound();
        _pending = null;
        _capture = (rows[row], slot);
        _captureFrame = Runtime.Time.FrameCount;
        _captureStarted = Runtime.Time.UnscaledTime;
        Runtime.UI.NavigationSuspended = true;
        _message = ControlActions.IsPadSlot(slot)
            ? "Press a gamepad button, or push a stick or trigger. Delete clears it; a key leaves it as it was."
            : "Press a key. Delete clears it; a gamepad button leaves it as it was.";
        Refresh();
    }

    protected override void Update()
    {
        if (_capture is not { } c) return;
        // The press that chose the slot is not the one to bind.
        if (Runtime.Time.FrameCount == _captureFrame) return;
        var input = Runtime.Input;
        if (Runtime.Time.UnscaledTime - _captureStarted > CaptureSeconds || input.PointerPressedThisFrame)
        {
            Cancel("Nothing pressed: left as it was.");
            return;
        }
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace))
        {
            Take(c.Action, c.Slot, InputBinding.None);
            return;
        }
        var pad = ControlActions.IsPadSlot(c.Slot);
        var pressed = Pressed(input);
        if (pressed is not { } b) return;
        if (b.IsGamepad != pad)
        {
            Cancel("Left as it was.");
            return;
        }
        if (b.Kind == InputBindingKind.Key && b.Key == Key.F11)
        {
            _message = "F11 is the full-screen key; press another.";
            Refresh();
            return;
        }
        Take(c.Action, c.Slot, b);
    }

    /// <summary>The first key, button or axis push that went down this frame.</summary>
    private static InputBinding? Pressed(InputState input)
    {
        foreach (var k in AllKeys)
            if (input.GetKeyDown(k)) return InputBinding.Of(k);
        foreach (var b in AllButtons)
            if (input.GetGamepadButtonDown(b)) return InputBinding.Of(b);
        foreach (var a in AllAxes)
        {
            if (input.AxisCrossed(a, 1, InputBinding.AxisPressThreshold)) return InputBinding.Of(a, 1);
            // A trigger only pulls one way.
            if (a is not (GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) && input.AxisCrossed(a, -1, InputBinding.AxisPressThreshold))
                return InputBinding.Of(a, -1);
        }
        return null;
    }

    /// <summary>Puts <paramref name="binding"/> in the slot, as the page does with a press; a clash it makes stays to be settled.</summary>
    public void Take(ControlAction action, int slot, InputBinding binding)
    {
        EndCapture();
        var previous = _edit.Get(action, slot);
        // The same control in another slot of the same action moves here.
        if (!binding.IsNone)
            for (var s = 0; s < ControlActions.SlotCount; s++)
                if (s != slot && _edit.Get(action, s) == binding) _edit.Set(action, s, InputBinding.None);
        _edit.Set(action, slot, binding);
        _message = binding.IsNone ? $"{action.Label}: cleared." : $"{action.Label}: {BindingNames.Of(binding)}.";
        if (_edit.Holder(binding, action) is { } holder)
        {
            _pending = new Pending(action, slot, previous, holder.Action, holder.Slot, binding);
            _message = "";
        }
        Refresh();
    }

    private void Cancel(string message)
    {
        EndCapture();
        _message = message;
        Refresh();
    }

    private void EndCapture()
    {
        if (_capture is null) return;
        _capture = null;
        if (Runtime is { } rt) rt.UI.NavigationSuspended = false;
    }

    // ---- clashes ------------------------------------------------------------------------------

    /// <summary>The other action takes what the slot held before, so each keeps a control.</summary>
    public void SwapConflict()
    {
        if (_pending is not { } p) return;
        Sound();
        _edit.Set(p.Other, p.OtherSlot, p.Previous);
        _message = p.Previous.IsNone
            ? $"{p.Other.Label} gave up {BindingNames.Of(p.Binding)}."
            : $"Swapped: {p.Other.Label} now has {BindingNames.Of(p.Previous)}.";
        _pending = FirstStanding();
        Refresh();
    }

    /// <summary>The slot goes back to what it held, and waits for another control.</summary>
    public void PickAnotherForConflict()
    {
        if (_pending is not { } p) return;
        _edit.Set(p.Action, p.Slot, p.Previous);
        _pending = null;
        var row = Rows.ToList().IndexOf(p.Action);
        if (row < 0) return;
        Choose(row, p.Slot);
    }

    /// <summary>A clash already in the bindings (a hand-edited save), to be settled like a new one.</summary>
    private Pending? FirstStanding()
    {
        var c = _edit.Conflicts().FirstOrDefault();
        return c == default ? null : new Pending(c.Second, c.SecondSlot, InputBinding.None, c.First, c.FirstSlot, c.Binding);
    }

    // ---- the rest of the page -----------------------------------------------------------------

    public void SwitchTab()
    {
        if (_pending is not null)
        {
            _message = "Settle the clash first: SWAP, or PICK ANOTHER.";
            Refresh();
            return;
        }
        Sound();
        EndCapture();
        _context = _context == ControlContext.Driving ? ControlContext.Menu : ControlContext.Driving;
        _message = "";
        Refresh();
    }

    public void ResetToDefaults()
    {
        Sound();
        EndCapture();
        _edit.ResetToDefaults();
        _pending = null;
        _message = "Every control is back to its default.";
        Refresh();
    }

    public void StepSensitivity(int steps)
    {
        Sound();
        _edit.SensitivityPercent = Math.Clamp(_edit.SensitivityPercent + steps * ControlBindings.SensitivityStep,
            ControlBindings.MinSensitivity, ControlBindings.MaxSensitivity);
        Refresh();
    }

    public void StepDeadZone(int steps)
    {
        Sound();
        _edit.DeadZonePercent = Math.Clamp(_edit.DeadZonePercent + steps * ControlBindings.DeadZoneStep,
            ControlBindings.MinDeadZone, ControlBindings.MaxDeadZone);
        Refresh();
    }

    /// <summary>Stores the bindings and closes the page, unless a clash stands.</summary>
    public bool TryLeave()
    {
        if (_capture is not null) EndCapture();
        if (_pending is not null || _edit.Conflicts().Count > 0)
        {
            _pending ??= FirstStanding();
            _message = "Settle the clash before leaving: SWAP, or PICK ANOTHER.";
            Refresh();
            return false;
        }
        Sound();
        _edit.CommitTo(Runtime);
        GameObject.SetActive(false);
        return true;
    }

    private void Refresh()
    {
        if (_pending is { } p && p.Action.Context != _context) _context = p.Action.Context;
        var rows = Rows;
        for (var i = 0; i < RowLabels.Length; i++)
        {
            var live = i < rows.Count;
            RowLabels[i].Content = live ? rows[i].Label : "";
            for (var s = 0; s < Slots[i].Length; s++)
            {
                var button = Slots[i][s];
                button.GameObject.SetActive(live);
                if (!live) continue;
                var a = rows[i];
                var b = _edit.Get(a, s);
                var capturing = _capture is { } c && c.Action == a && c.Slot == s;
                var clashing = _pending is { } q && (q.Action == a && q.Slot == s || q.Other == a && q.OtherSlot == s);
                SetFace(button, capturing ? "PRESS..." : b.IsNone ? "-" : BindingNames.Of(b),
                    capturing ? UiStyle.Gold : clashing ? UiStyle.Red : b.IsNone ? UiStyle.Grey : UiStyle.Blue);
            }
        }
        if (_pending is { } pending)
        {
            var then = pending.Previous.IsNone ? "leaves it none" : "gives it " + BindingNames.Of(pending.Previous);
            _message = $"{BindingNames.Of(pending.Binding)} is {pending.Other.Label} too. SWAP {then}.";
        }
        if (Status is not null)
        {
            Status.Content = _message;
            Status.Color = _pending is not null ? UiStyle.Red : UiStyle.Soft;
        }
        Swap?.GameObject.SetActive(_pending is not null);
        PickAnother?.GameObject.SetActive(_pending is not null);
        if (Tab is not null) SetFace(Tab, _context == ControlContext.Driving ? "MENU KEYS" : "DRIVING KEYS", UiStyle.Blue);
        if (SensitivityValue is not null) SensitivityValue.Content = _edit.SensitivityPercent.ToString(CultureInfo.InvariantCulture) + " %";
        if (DeadZoneValue is not null) DeadZoneValue.Content = _edit.DeadZonePercent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    private static void SetFace(Button button, string label, Color face)
    {
        if (button.GetComponent<Image>() is { } image) image.Color = face;
        var children = button.Transform.Children;
        if (children.Count > 0 && children[0].GameObject.GetComponent<Text>() is { } text) text.Content = label;
    }

    private static void Sound()
    {
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
    }
}
