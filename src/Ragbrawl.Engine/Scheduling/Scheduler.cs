/*
 * Runs coroutines, named calls and delayed destruction from two frame loop callbacks. Start runs a
 * routine to its first wait at once; RunFrame then resumes those that are due, makes the due calls
 * and hands expired targets to Scene.Destroy, in that order. Advance does the stepping for all of
 * them and stores the next wait on the Coroutine, where IsDue reads it. A routine waiting for the
 * end of the frame sits in both _routines and _endOfFrame, and only RunEndOfFrame resumes it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbrawl.Engine.Scheduling;

/// <summary>
/// Coroutines, delayed calls of named methods, and delayed destruction of one context. Routines and calls run
/// after each frame's Update (end-of-frame waits after drawing); they stop with their behaviour's object.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Shared by all contexts. A name that was not found is cached as null, so the reflection
    /// search is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly EngineContext _context;
    private readonly List<Coroutine> _routines = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Invocation> _invocations = new();
    private readonly List<(EngineObject Target, double At)> _destroys = new();

    internal Scheduler(EngineContext context)
    {
        _context = context;
        context.Loop.Add(FramePhase.Update, FrameLoop.SchedulerOrder, RunFrame);
        context.Loop.Add(FramePhase.EndOfFrame, 0, RunEndOfFrame);
    }

    public int RunningCount => _routines.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        // Runs before the routine is listed, so one that finishes without waiting, or whose owner
        // is inactive, comes back done and is never added.
        Advance(co);
        if (!co.IsDone) _routines.Add(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        // The flag matters beyond the two lists: routines waiting on this one resume once they see
        // it, and RunEndOfFrame checks it on its own copy of the list.
        co.IsDone = true;
        _routines.Remove(co);
        _endOfFrame.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        // Goes backwards so that RemoveAt shifts only entries already checked.
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_routines[i].Owner, owner)) { _routines[i].IsDone = true; _routines.RemoveAt(i); }
        for (int i = _endOfFrame.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_endOfFrame[i].Owner, owner)) { _endOfFrame[i].IsDone = true; _endOfFrame.RemoveAt(i); }
    }

    internal void Invoke(Behaviour owner, string methodName, float seconds, float repeatRate)
    {
        // Type.EmptyTypes picks the parameterless overload. Private methods are found only when
        // declared on the owner's own type, because reflection does not return a base type's
        // private methods.
        var method = s_methods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        var call = method.CreateDelegate<Action>(owner);
        // A negative delay counts as zero, and even then the call waits for RunFrame. A repeatRate
        // of zero or less means a single call.
        _invocations.Add(new Invocation(owner, methodName, call, _context.Time.GameTimeExact + Math.Max(0f, seconds), repeatRate));
    }

    internal void CancelInvoke(Behaviour owner, string? methodName) =>
        _invocations.RemoveAll(i => ReferenceEquals(i.Owner, owner) && (methodName is null || i.Name == methodName));

    internal bool IsInvoking(Behaviour owner, string methodName) =>
        _invocations.Exists(i => ReferenceEquals(i.Owner, owner) && i.Name == methodName);

    internal void DestroyLater(EngineObject target, float delay) =>
        _destroys.Add((target, _context.Time.GameTimeExact + delay));

    /// <summary>Drops everything that belongs to a component that is being destroyed.</summary>
    internal void Forget(Component component)
    {
        // Only behaviours can own routines or calls. Pending entries in _destroys may stay, since
        // Scene.Destroy ignores a target that is already destroyed.
        if (component is not Behaviour b) return;
        StopAll(b);
        CancelInvoke(b, null);
    }

    private void RunFrame()
    {
        double now = _context.Time.GameTimeExact;
        double real = _context.Time.RealTimeExact;

        // Routines started during this pass already ran to their first yield.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.IsDone || !IsDue(co, now, real)) continue;
            Advance(co);
        }
        // Advance only flags a finished routine; it leaves the list here.
        _routines.RemoveAll(static c => c.IsDone);

        for (int i = 0; i < _invocations.Count; i++)
        {
            var inv = _invocations[i];
            if (inv.Due > now) continue;
            // The next time counts from the due time, not from now, so late frames cause no drift:
            // due at 1.0 with repeat 0.5 and run at 1.02, it is next due at 1.5. The entry is
            // updated or removed before the call, so a method that cancels its own repeat takes
            // effect.
            if (inv.Repeat > 0f) _invocations[i] = inv with { Due = inv.Due + inv.Repeat };
            else
            {
                _invocations.RemoveAt(i);
                i--;
            }
            // The entry has already been used up, so a single call that falls due while its owner
            // is inactive is dropped, and a repeating one just misses this turn.
            if (!inv.Owner.gameObject.activeInHierarchy) continue;
            try
            {
                inv.Call();
            }
            catch (Exception e)
            {
                _context.Logs.Exception(e, $"{inv.Owner.GetType().Name}.{inv.Name} (invoked) on '{inv.Owner.gameObject.name}'");
            }
        }

        for (int i = 0; i < _destroys.Count; i++)
        {
            if (_destroys[i].At > now) continue;
            var target = _destroys[i].Target;
            _destroys.RemoveAt(i);
            // Steps back because the next entry has moved into this slot.
            i--;
            _context.Scene.Destroy(target);
        }
    }

    private void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Works on a copy, as a routine that yields WaitForEndOfFrame again re-enters _endOfFrame
        // and must wait for the next frame.
        var waiting = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var co in waiting)
        {
            if (co.IsDone) continue;
            co.Wait = Coroutine.WaitKind.NextFrame;
            Advance(co);
        }
        _routines.RemoveAll(static c => c.IsDone);
    }

    /// <summary>
    /// The tiny tolerance absorbs rounding in summed times: a wait until 1.0 is over at
    /// 0.9999999999. EndOfFrame falls to the last arm, which keeps RunFrame from resuming it.
    /// </summary>
    private static bool IsDue(Coroutine co, double now, double real) => co.Wait switch
    {
        Coroutine.WaitKind.NextFrame => true,
        Coroutine.WaitKind.GameTime => now + 1e-9 >= co.WaitUntilTime,
        Coroutine.WaitKind.RealTime => real + 1e-9 >= co.WaitUntilTime,
        Coroutine.WaitKind.Condition => co.WaitCondition!(),
        Coroutine.WaitKind.Routine => co.WaitRoutine!.IsDone,
        _ => false,
    };

    /// <summary>Runs a routine to its next yield and records what it waits for.</summary>
    private void Advance(Coroutine co)
    {
        var owner = co.Owner;
        while (true)
        {
            // Checked before each step, since the previous step may have destroyed or deactivated
            // the owner. A routine whose object is inactive when its turn comes is ended, not
            // paused.
            if (owner.IsDestroyed || !owner.IsAttached || !owner.gameObject.activeInHierarchy)
            {
                co.IsDone = true;
                return;
            }
            if (co.Stack.Count == 0)
            {
                co.IsDone = true;
                return;
            }
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _context.Logs.Exception(e, $"coroutine of {owner.GetType().Name} on '{owner.gameObject.name}'");
                // A failed routine counts as done, so routines waiting on it carry on.
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                // A finished nested routine hands control back to the one that yielded it, within
                // the same frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsDone = true;
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.GameTime;
                    co.WaitUntilTime = _context.Time.GameTimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.RealTime;
                    co.WaitUntilTime = _context.Time.RealTimeExact + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    _endOfFrame.Add(co);
                    return;
                case WaitUntil u:
                    co.Wait = Coroutine.WaitKind.Condition;
                    co.WaitCondition = u.Condition;
                    // The condition is tested at once, so one that already holds costs no frame.
                    if (!u.Condition()) return;
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    // List order decides when the waiter resumes: if the other routine stands
                    // earlier in _routines and finishes in RunFrame, the waiter goes on in the
                    // same pass, otherwise in a later one.
                    co.Wait = Coroutine.WaitKind.Routine;
                    co.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                // A yielded value of any other type, such as a number, waits one frame, just as
                // null does.
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>
    /// Due is in game time. Name is kept beside the delegate so that CancelInvoke and IsInvoking
    /// can match on it.
    /// </summary>
    private readonly record struct Invocation(Behaviour Owner, string Name, Action Call, double Due, float Repeat);
}
