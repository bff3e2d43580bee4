/*
 * Drives coroutines as stacks of enumerators, with the top one being the one that runs. Start runs
 * a routine at once up to its first wait, and Tick later resumes those whose wait is over; both go
 * through Advance. Stopping only clears IsRunning, and the end of Tick is the one place where
 * ended routines leave the running list and their owner's list.
 */
using System.Collections;

namespace TransitDrive.Engine.Core;

/// <summary>Runs the coroutines of all behaviours, once a frame after Update.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameRuntime _runtime;
    private readonly List<Coroutine> _running = [];
    private Coroutine[] _buffer = new Coroutine[16];

    internal CoroutineScheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes stopped routines until the next Tick removes them.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The caller still gets a Coroutine, already ended and never listed, so another routine
        // that yields it is not held up.
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _runtime.Log.Error($"Coroutine couldn't be started because '{owner.Name}' is inactive or destroyed");
            co.IsRunning = false;
            return co;
        }
        _running.Add(co);
        (owner.Routines ??= []).Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsRunning = false;

    internal void StopAll(Behaviour owner)
    {
        var routines = owner.Routines;
        if (routines is null) return;
        // Only flags are changed, so the list keeps its length here and a routine may stop its own
        // owner's routines while it runs.
        for (var i = 0; i < routines.Count; i++) routines[i].IsRunning = false;
    }

    internal void StopAllOn(GameObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) StopAll(b);
    }

    internal void Tick()
    {
        var count = _running.Count;
        if (_buffer.Length < count) _buffer = new Coroutine[Math.Max(count, _buffer.Length * 2)];
        // Resumed routines can start others, which adds to the running list. Looping over a copy
        // keeps that legal, and newcomers are first looked at in the next Tick.
        _running.CopyTo(_buffer);
        var time = _runtime.Time;
        for (var i = 0; i < count; i++)
        {
            var co = _buffer[i];
            // Clears the slot so the reused buffer does not keep an ended routine in memory.
            _buffer[i] = null!;
            if (!co.IsRunning) continue;
            // An inactive object ends its routines for good; reactivating it does not resume them.
            // The owner's Enabled flag is not checked.
            if (!co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy)
            {
                co.IsRunning = false;
                continue;
            }
            if (co.ResumeFrame > time.FrameCount) continue;
            if (co.WaitingFor is { IsRunning: true }) continue;
            if (co.Wait is not null && !SafeIsDone(co, time)) continue;
            Advance(co);
        }
        _running.RemoveAll(static c =>
        {
            if (c.IsRunning) return false;
            c.Owner.Routines?.Remove(c);
            return true;
        });
    }

    private bool SafeIsDone(Coroutine co, GameTime time)
    {
        try
        {
            return co.Wait!.IsDone(time, co.WaitState);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"Exception in a wait condition of a coroutine on '{co.Owner.Name}'", ex);
            // A wait that throws ends the routine; returning false then makes Tick skip Advance.
            co.IsRunning = false;
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        co.Wait = null;
        co.WaitingFor = null;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Exception in coroutine of {co.Owner.GetType().Name} on '{co.Owner.Name}'", ex);
                // Ends the whole routine, including the outer enumerators still on the stack,
                // which get no chance to catch the exception.
                co.IsRunning = false;
                return;
            }
            if (!moved)
            {
                // The enumerator below continues in the same pass, so returning from a nested
                // routine costs no frame.
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // A routine started during frame 10 gets 11 here, so that frame's Tick passes
                    // over it.
                    co.ResumeFrame = _runtime.Time.FrameCount + 1;
                    return;
                case YieldInstruction wait:
                    co.Wait = wait;
                    co.WaitState = wait.Begin(_runtime.Time);
                    co.ResumeFrame = _runtime.Time.FrameCount + 1;
                    // A wait already over (zero seconds) still yields for one frame, as engines do.
                    return;
                case Coroutine other:
                    co.WaitingFor = other;
                    co.ResumeFrame = _runtime.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    // Runs the nested enumerator straight away, without waiting a frame.
                    continue;
                default:
                    co.ResumeFrame = _runtime.Time.FrameCount + 1;
                    return;
            }
        }
        // The loop also exits when the routine was stopped from inside its own step, with
        // enumerators left on the stack; IsRunning is already false then.
        if (co.Stack.Count == 0) co.IsRunning = false;
    }
}
