using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: arrows or the d-pad move it between the reachable buttons of the
/// <see cref="ModalLayer"/> that has the keys, or else of the topmost <see cref="FocusScope"/>;
/// Enter or A presses the focused button, Escape or B presses the scope's cancel button or the
/// layer's close. A button is reachable when it is active, interactable, on screen and the
/// topmost thing under its own centre, so whatever covers a scope (another panel, an ad, an
/// alert) keeps the keys off it.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<FocusScope> _liveScopes = [];
    private readonly List<Button> _candidates = [];
    private FocusScope? _scope;
    private ModalLayer? _modal;
    private Button? _focused;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>The controls that move the focus, press and go back; the game puts the player's own here.</summary>
    public NavigationBindings Navigation { get; set; } = new();

    /// <summary>While true the keys move no focus and press nothing (a page waiting for a key to bind).</summary>
    public bool NavigationSuspended { get; set; }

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
        // A layer that is up has the keys, so the scope beneath keeps its focus for when it goes.
        var modal = TopModal;
        var scope = modal is null ? TopmostScope() : null;
        if (scope != _scope || modal != _modal)
        {
            if (_scope is { IsAlive: true } old) old.LastFocused = _focused;
            _scope = scope;
            _modal = modal;
            _focused = null;
        }
        _candidates.Clear();
        if (modal is not null)
        {
            if (!modal.TakesFocus)
            {
                _focused = null;
                return;
            }
            Layout();
            CollectButtons(modal.GameObject);
        }
        else if (scope is not null)
        {
            CollectButtons(scope.GameObject);
        }
        else
        {
            return;
        }
        if (_focused is not null && !_candidates.Contains(_focused)) _focused = null;
        if (_focused is not null) return;
        // An ad's focus starts on its close button, so Enter gets past it rather than into it.
        if (modal is not null) _focused = FirstOf(modal.CloseButton, modal.MainButton);
        else _focused = FirstOf(scope!.LastFocused, scope.Default);
        if (_focused is null && _candidates.Count > 0) _focused = FirstInReadingOrder();
    }

    private Button? FirstOf(Button? a, Button? b) =>
        a is not null && _candidates.Contains(a) ? a : b is not null && _candidates.Contains(b) ? b : null;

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
        // A layer's keys were taken before the frame's hooks, and the game reads none of them.
        if (_scope is null || _modal is not null || NavigationSuspended) return;
        NavigateByKeys(raw: false, _scope.Cancel is { } cancel && IsReachable(cancel) ? cancel : null);
    }

    /// <summary>The keys of a layer that is up, read past the hold it puts on them for the game.</summary>
    private void NavigateLayer(ModalLayer layer)
    {
        RefreshScope();
        NavigateByKeys(raw: true, layer.CloseButton);
    }

    private void NavigateByKeys(bool raw, Button? cancel)
    {
        var input = _runtime.Input;
        var keys = Navigation;
        bool Down(NavigationAction a) => keys.Down(a, input, raw);
        // Back first: it never lands anywhere the player did not ask for.
        if (Down(NavigationAction.Back))
        {
            Press(cancel);
            return;
        }

        if (Down(NavigationAction.Confirm))
        {
            if (_focused is null) return;
            FocusVisible = FocusVisible || keys.DownOnGamepad(NavigationAction.Confirm, input, raw);
            _focused.Click();
            return;
        }

        var dir = Vector2.Zero;
        if (Down(NavigationAction.Up)) dir = new Vector2(0, -1);
        else if (Down(NavigationAction.Down)) dir = new Vector2(0, 1);
        else if (Down(NavigationAction.Left)) dir = new Vector2(-1, 0);
        else if (Down(NavigationAction.Right)) dir = new Vector2(1, 0);
        if (dir == Vector2.Zero) return;
        // The first press only shows where the focus is.
        if (FocusVisible && _focused is not null && Neighbour(_focused, dir) is { } next) _focused = next;
        FocusVisible = _focused is not null;
    }
}
