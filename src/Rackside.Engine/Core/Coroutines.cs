/*
 * Runs iterator methods as routines spread over many frames. Start puts a routine in a Slot and
 * runs it up to its first yield; from then on Step asks Ready whether the slot's wait is over and,
 * if so, has Advance run it to its next yield. A yielded YieldInstruction writes its wait into the
 * slot through Begin, so the scheduler judges the wait from the slot. Stopping only marks a slot
 * as finished; Step later empties its place in the list, and Compact closes the gaps.
 */
using System.Collections;

namespace Rackside.Engine;

/// <summary>Something a timed routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine yields this; returns the state the scheduler keeps.</summary>
    internal abstract void Begin(CoroutineScheduler.Slot slot);
}

/// <summary>Waits in scaled game time: at time scale 2 a 60-second wait ends after 30 real seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    internal override void Begin(CoroutineScheduler.Slot slot)
    {
        slot.waitKind = CoroutineScheduler.WaitKind.Scaled;
        // The deadline is kept in the slot, not in this object, so one instance can be yielded
        // repeatedly or by several routines. Yielded at time 10 with 2.5 seconds, the wait ends
        // once the clock reaches 12.5.
        slot.waitUntil = Runtime.Current.Clock.time + seconds;
    }
}

/// <summary>Waits in real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    internal override void Begin(CoroutineScheduler.Slot slot)
    {
        slot.waitKind = CoroutineScheduler.WaitKind.Unscaled;
        slot.waitUntil = Runtime.Current.Clock.unscaledTime + seconds;
    }
}

/// <summary>Waits until the condition is true; checked once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    internal override void Begin(CoroutineScheduler.Slot slot)
    {
        slot.waitKind = CoroutineScheduler.WaitKind.Condition;
        slot.condition = _condition;
        // Ready compares the condition's result with this value, which lets WaitUntil and
        // WaitWhile share one wait kind.
        slot.conditionValue = true;
    }
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    internal override void Begin(CoroutineScheduler.Slot slot)
    {
        slot.waitKind = CoroutineScheduler.WaitKind.Condition;
        slot.condition = _condition;
        slot.conditionValue = false;
    }
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal CoroutineScheduler.Slot? slot;
    public Component? Owner { get; internal set; }
    /// <summary>
    /// Also false for a handle whose start was refused, since its slot stays null; a routine
    /// waiting on such a handle goes on at its next check.
    /// </summary>
    public bool IsRunning => slot is not null && !slot.finished;

    internal override void Begin(CoroutineScheduler.Slot waiting)
    {
        waiting.waitKind = CoroutineScheduler.WaitKind.Routine;
        waiting.waitRoutine = this;
    }
}

/// <summary>Steps every timed routine once per frame, after Update.</summary>
public sealed class CoroutineScheduler
{
    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Unscaled,
        Condition,
        Routine,
    }

    internal sealed class Slot
    {
        public Component owner = null!;
        public Coroutine handle = null!;
        public IEnumerator top = null!;
        /// <summary>
        /// Enumerators yielded from inside the routine, innermost on top. While there are any,
        /// Advance runs the topmost one instead of the outer routine.
        /// </summary>
        public Stack<IEnumerator>? nested;
        public WaitKind waitKind;
        public double waitUntil;
        public Func<bool>? condition;
        public bool conditionValue;
        public Coroutine? waitRoutine;
        public bool finished;
        public int yieldFrame;
    }

    private readonly List<Slot?> _slots = new(64);
    /// <summary>
    /// Number of null entries in the list. A finished slot that Step has not emptied yet is not
    /// counted here, so Count still includes it.
    /// </summary>
    private int _removed;

    public int Count => _slots.Count - _removed;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var handle = new Coroutine { Owner = owner };
        if (!owner.isActiveAndEnabled && owner is not Transform)
        {
            Log.Warn("Coroutine couldn't be started because " + owner + " is inactive");
            return handle;
        }
        var slot = new Slot { owner = owner, handle = handle, top = routine };
        handle.slot = slot;
        // Raised before Advance, because a routine that ends without yielding reaches Finish,
        // which lowers the count again, within this same call.
        owner._coroutineCount++;
        _slots.Add(slot);
        // A routine runs up to its first yield at once, as the behaviour expects.
        Advance(slot);
        return handle;
    }

    internal void Stop(Coroutine handle)
    {
        var s = handle.slot;
        if (s is null || s.finished) return;
        Finish(s);
    }

    internal void StopAll(Component owner)
    {
        if (owner._coroutineCount == 0) return;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            // Compared by reference because the == of engine objects treats any two destroyed
            // objects as equal.
            if (s is not null && !s.finished && ReferenceEquals(s.owner, owner)) Finish(s);
        }
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in go._components)
        {
            if (c._coroutineCount > 0) StopAll(c);
        }
    }

    /// <summary>
    /// Leaves the slot in the list, so loops that are walking it by index are not disturbed.
    /// Clearing the references lets go of whatever the wait was holding.
    /// </summary>
    private void Finish(Slot s)
    {
        s.finished = true;
        s.owner._coroutineCount--;
        s.nested?.Clear();
        s.condition = null;
        s.waitRoutine = null;
    }

    /// <summary>One pass over the routines that existed when the pass began.</summary>
    internal void Step(TimeState clock)
    {
        // Taken once, so routines started by other routines during the pass, which are appended at
        // the end, are not visited until the next one.
        int count = _slots.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _slots[i];
            if (s is null) continue;
            if (s.finished)
            {
                _slots[i] = null;
                _removed++;
                continue;
            }
            // Whatever it waits on, a routine resumes at the earliest on the frame after it yielded.
            if (s.yieldFrame == clock.frameCount) continue;
            if (!Ready(s, clock)) continue;
            Advance(s);
        }
        // Done after the loop because it shifts indices. With 64 entries it takes 33 empty ones to
        // trigger, with 100 it takes 51.
        if (_removed > 32 && _removed > _slots.Count / 2) Compact();
    }

    private static bool Ready(Slot s, TimeState clock)
    {
        switch (s.waitKind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Scaled:
                // The small tolerance keeps a rounding error in the summed times from costing the
                // routine an extra frame.
                return clock.time >= s.waitUntil - 1e-9;
            case WaitKind.Unscaled:
                return clock.unscaledTime >= s.waitUntil - 1e-9;
            case WaitKind.Condition:
                return s.condition!() == s.conditionValue;
            case WaitKind.Routine:
                // List order matters here: if the awaited routine sits earlier and ends in this
                // pass, the waiter goes on in the same pass; if it sits later, the waiter goes on
                // a frame later.
                return s.waitRoutine is null || !s.waitRoutine.IsRunning;
            default:
                return true;
        }
    }

    private void Advance(Slot s)
    {
        while (true)
        {
            if (s.finished) return;
            var current = s.nested is { Count: > 0 } ? s.nested.Peek() : s.top;
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Timed routine of " + s.owner + " failed: " + e);
                // An exception in an inner enumerator ends the whole routine, outer ones included,
                // while the pass goes on with the other routines.
                Finish(s);
                return;
            }
            // The routine may have stopped itself while it ran; its yielded value must then not
            // set up a new wait.
            if (s.finished) return;
            if (!moved)
            {
                if (s.nested is { Count: > 0 })
                {
                    s.nested.Pop();
                    // The outer enumerator goes on in the same frame in which the inner one ended.
                    continue;
                }
                Finish(s);
                return;
            }
            var y = current.Current;
            // Between frames the clock already shows the coming frame, which must resume this routine.
            var rt = Runtime.Current;
            // Yielding within frame 10 stores 10, so Step skips the routine until frame 11.
            // Yielding between frames, with the clock already at 10, stores 9, so frame 10 resumes
            // it.
            s.yieldFrame = rt.IsInFrame ? rt.Clock.frameCount : rt.Clock.frameCount - 1;
            s.condition = null;
            s.waitRoutine = null;
            switch (y)
            {
                case null:
                    s.waitKind = WaitKind.NextFrame;
                    return;
                case YieldInstruction yi:
                    yi.Begin(s);
                    return;
                case IEnumerator inner:
                    (s.nested ??= new Stack<IEnumerator>()).Push(inner);
                    // Runs the inner enumerator to its first yield right away, without losing a
                    // frame.
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame just like null.
                    s.waitKind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _slots.Count; r++)
        {
            var s = _slots[r];
            if (s is null || s.finished) continue;
            // Live slots slide down in their existing order, so routines keep being stepped in the
            // order they were started.
            _slots[w++] = s;
        }
        _slots.RemoveRange(w, _slots.Count - w);
        _removed = 0;
    }

    internal void Clear()
    {
        foreach (var s in _slots)
        {
            if (s is not null && !s.finished) Finish(s);
        }
        _slots.Clear();
        _removed = 0;
    }
}

public static class Coroutines
{
    /// <summary>A routine that waits in scaled game time and then calls the action.</summary>
    public static IEnumerator DelayedCall(Action action, float delay)
    {
        // With a zero or negative delay the action still waits for the next frame instead of
        // running inside the call that starts the routine.
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        action();
    }
}
