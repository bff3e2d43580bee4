using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: arrows or the d-pad move it between the reachable buttons of the
/// topmost <see cref="FocusScope"/>, Enter or A presses the focused button, Escape or B presses
/// the scope's cancel button. A button is reachable when it is active, interactable, on screen
/// and the topmost thing under its own centre, so whatever covers a scope (another panel, an ad,
/// an alert) keeps the keys off it.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<FocusScope> _liveScopes = [];
    private readonly List<Button> _candidates = [];
    private FocusScope? _scope;
    private Button? _focused;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>The button Enter would press, or null.</summary>
    public Button? Focused => _focused is { IsAlive: true } ? _focused : null;

    /// <summary>Whether the focus is drawn: after a key or pad press, until the pointer moves.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The scope that takes the keys this frame, or null.</summary>
    public FocusScope? ActiveScope => _scope is { IsAlive: true } ? _scope : null;

    internal void SetScopeLive(FocusScope scope, bool live)
    {
        if (live)
        {
            if (!_liveScopes.Contains(scope)) _liveScopes.Add(scope);
        }
        else
        {
            _liveScopes.Remove(scope);
        }
    }

    /// <summary>Moves the focus to <paramref name="button"/> if it is reachable in the active scope.</summary>
    public bool SetFocus(Button button)
    {
        RefreshScope();
        if (!_candidates.Contains(button)) return false;
        _focused = button;
        return true;
    }

    /// <summary>The topmost live scope: the one whose first graphic is drawn last.</summary>
    public FocusScope? TopmostScope()
    {
        if (_liveScopes.Count == 0) return null;
        Layout();
        FocusScope? top = null;
        var topIndex = -1;
        for (var i = 0; i < _liveScopes.Count; i++)
        {
            var s = _liveScopes[i];
            if (!s.IsActiveAndEnabled) continue;
            var first = FirstGraphicIndex(s);
            if (first > topIndex)
            {
                top = s;
                topIndex = first;
            }
        }
        return top;
    }

    private int FirstGraphicIndex(FocusScope scope)
    {
        for (var i = 0; i < _drawList.Count; i++)
            if (IsUnder(_drawList[i].Transform, scope.Transform)) return i;
        return -1;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Whether a press at the button's centre would reach it.</summary>
    public bool IsReachable(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable) return false;
        var rt = b.GetComponent<RectTransform>();
        if (rt is null || rt.ScreenRect.Width <= 0 || rt.ScreenRect.Height <= 0) return false;
        var c = rt.ScreenRect.Center;
        if (c.X < 0 || c.Y < 0 || c.X > ScreenSize.X || c.Y > ScreenSize.Y) return false;
        return ButtonAt(c) == b;
    }

    private void RefreshScope()
    {
        var scope = TopmostScope();
        if (scope != _scope)
        {
            if (_scope is { IsAlive: true } old) old.LastFocused = _focused;
            _scope = scope;
            _focused = null;
        }
        _candidates.Clear();
        if (scope is null) return;
        CollectButtons(scope.GameObject);
        if (_focused is not null && !_candidates.Contains(_focused)) _focused = null;
        if (_focused is null)
        {
            if (scope.LastFocused is { } last && _candidates.Contains(last)) _focused = last;
            else if (scope.Default is { } d && _candidates.Contains(d)) _focused = d;
            else if (_candidates.Count > 0) _focused = FirstInReadingOrder();
        }
    }

    private void CollectButtons(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Button>() is { } b && IsReachable(b)) _candidates.Add(b);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectButtons(children[i].GameObject);
    }

    private Button FirstInReadingOrder()
    {
        var best = _candidates[0];
        foreach (var c in _candidates)
        {
            var a = Centre(c);
            var b = Centre(best);
            if (a.Y < b.Y - 1 || (MathF.Abs(a.Y - b.Y) <= 1 && a.X < b.X)) best = c;
        }
        return best;
    }

    private static Vector2 Centre(Button b) => RectOf(b).Center;

    private static Rect RectOf(Button b) => b.GetComponent<RectTransform>()?.ScreenRect ?? default;

    /// <summary>
    /// The nearest reachable button in a direction: first among those in line with the focused one
    /// (their extents across the direction overlap, as a row of tiles and its page arrow), then
    /// among those within 45 degrees of it, then any further that way.
    /// </summary>
    private Button? Neighbour(Button from, Vector2 dir)
    {
        var a = RectOf(from);
        var origin = a.Center;
        Button? best = null;
        var bestTier = int.MaxValue;
        var bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var r = RectOf(c);
            var d = r.Center - origin;
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var inLine = dir.X != 0 ? a.Y < r.YMax && r.Y < a.YMax : a.X < r.XMax && r.X < a.XMax;
            var tier = inLine ? 0 : side <= ahead ? 1 : 2;
            var distance = d.Length();
            if (tier < bestTier || (tier == bestTier && distance < bestDistance))
            {
                bestTier = tier;
                bestDistance = distance;
                best = c;
            }
        }
        return best;
    }

    internal void ProcessNavigation()
    {
        var input = _runtime.Input;
        RefreshScope();

        // The pointer takes over: the focus follows it and stops being drawn.
        var pointer = input.MousePosition;
        if (!float.IsNaN(_lastPointer.X) && pointer != _lastPointer)
        {
            FocusVisible = false;
            if (_hovered is { IsAlive: true } h && _candidates.Contains(h)) _focused = h;
        }
        _lastPointer = pointer;
        if (_scope is null) return;

        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero)
        {
            // The first press only shows where the focus is.
            if (FocusVisible && _focused is not null && Neighbour(_focused, dir) is { } next) _focused = next;
            FocusVisible = _focused is not null;
            return;
        }

        if (input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A))
        {
            if (_focused is null) return;
            FocusVisible = FocusVisible || input.GetGamepadButtonDown(GamepadButton.A);
            _focused.Click();
            return;
        }

        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B))
        {
            if (_scope.Cancel is { } cancel && IsReachable(cancel)) cancel.Click();
        }
    }
}
