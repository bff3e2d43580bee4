/*
 * Slides an object from where it stands to a target, one step per Update. Move reuses the object's
 * existing tween, so a new move replaces the running one, and Begin records the start point and
 * resets the elapsed time. Update eases between the two points until the duration is spent, then
 * Finish lands exactly on the target and raises Completed.
 */
using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Moves an object's local position to a target over a duration: the anchored position of a UI
/// object, or the transform's local position otherwise.
/// </summary>
public sealed class LocalMoveTween : Behaviour
{
    private Vector3 _from;
    private float _elapsed;

    public Vector3 Target { get; private set; }
    public float Duration { get; private set; }
    public Ease Ease { get; private set; }

    /// <summary>Runs on real time, so it moves even while the game is paused.</summary>
    public bool UseUnscaledTime { get; private set; }

    public bool IsPlaying { get; private set; }
    public event Action? Completed;

    /// <summary>Starts (or restarts) the move of <paramref name="target"/>'s local position.</summary>
    public static LocalMoveTween Move(GameObject target, Vector3 to, float duration, Ease ease = Ease.OutQuad,
        bool useUnscaledTime = true, Action? onComplete = null)
    {
        var tween = target.GetComponent<LocalMoveTween>() ?? target.AddComponent<LocalMoveTween>();
        // Drops the replaced move's handler, so an interrupted move never reports completion.
        tween.Completed = null;
        if (onComplete is not null) tween.Completed += onComplete;
        tween.Begin(to, duration, ease, useUnscaledTime);
        return tween;
    }

    /// <summary>Moves only the x of the local position.</summary>
    public static LocalMoveTween MoveX(GameObject target, float x, float duration, Ease ease = Ease.OutQuad,
        bool useUnscaledTime = true, Action? onComplete = null)
    {
        // Y and z are pinned to their present values, so replacing a running move stops its
        // vertical travel midway.
        var current = CurrentOf(target);
        return Move(target, current with { X = x }, duration, ease, useUnscaledTime, onComplete);
    }

    /// <summary>
    /// Leaves the object where it is and does not raise Completed.
    /// </summary>
    public void Kill() => IsPlaying = false;

    private void Begin(Vector3 to, float duration, Ease ease, bool unscaled)
    {
        _from = CurrentOf(GameObject);
        Target = to;
        Duration = Math.Max(0f, duration);
        Ease = ease;
        UseUnscaledTime = unscaled;
        _elapsed = 0;
        IsPlaying = true;
        // A zero or negative duration finishes here, so the callback runs before Move returns.
        if (Duration == 0) Finish();
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        _elapsed += UseUnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime;
        if (_elapsed >= Duration)
        {
            Finish();
            return;
        }
        Apply(Vector3.Lerp(_from, Target, Evaluate(Ease, _elapsed / Duration)));
    }

    private void Finish()
    {
        Apply(Target);
        IsPlaying = false;
        // Cleared before the call, so a handler can start another move on this object without
        // losing its new callback.
        var done = Completed;
        Completed = null;
        done?.Invoke();
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                // Overshoots before settling: t = 0.5 gives 1 - 0.338 + 0.425, about 1.09, and
                // Vector3.Lerp does not clamp, so the object passes the target.
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            default: return t;
        }
    }

    private static Vector3 CurrentOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        // UI positions have no z, so it reads as 0 and Apply drops it.
        return rt is not null ? new Vector3(rt.AnchoredPosition, 0) : go.Transform.LocalPosition;
    }

    private void Apply(Vector3 p)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.AnchoredPosition = new Vector2(p.X, p.Y);
        else Transform.LocalPosition = p;
    }
}
