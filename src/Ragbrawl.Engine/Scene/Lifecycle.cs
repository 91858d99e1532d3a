/*
 * Carries activation down the object tree: RefreshActivation passes each change to
 * ActivateComponent or DeactivateComponent, which for behaviours lead to EnableBehaviour or
 * DisableBehaviour. A behaviour enabled for the first time waits in _pendingStarts until
 * RunPendingStarts calls Start and registers it for the per-frame passes. Progress is kept in
 * flags on the components, set before the user code they guard, because that code can call back
 * into this class. Exceptions from those calls are logged through Report, so one failing component
 * does not stop the others.
 */
namespace Ragbrawl.Engine;

/// <summary>
/// Turns activation, enabling and destruction into lifecycle calls, and runs the per-frame passes over the
/// behaviours that override them.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineContext _context;
    /// <summary>
    /// Each list keeps a behaviour's index in its own slot field, with -1 for absent, so one
    /// behaviour can be in all three at different positions.
    /// </summary>
    private readonly BehaviourList _fixed = new(b => b._fixedSlot, (b, s) => b._fixedSlot = s);
    private readonly BehaviourList _update = new(b => b._updateSlot, (b, s) => b._updateSlot = s);
    private readonly BehaviourList _late = new(b => b._lateSlot, (b, s) => b._lateSlot = s);
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly Action<Behaviour> _callFixed = b => b.CallFixedUpdate();
    private readonly Action<Behaviour> _callUpdate = b => b.CallUpdate();
    private readonly Action<Behaviour> _callLate = b => b.CallLateUpdate();
    private readonly Action<Behaviour, Exception> _onError;

    public Lifecycle(EngineContext context)
    {
        _context = context;
        // Built in the constructor because a field initializer cannot use the instance method
        // Report.
        _onError = (b, e) => Report(e, b, "update");
    }

    public int UpdateCount => _update.Count;

    public void RunFixedUpdate() => _fixed.ForEach(_callFixed, _onError);

    public void RunUpdate() => _update.ForEach(_callUpdate, _onError);

    public void RunLateUpdate() => _late.ForEach(_callLate, _onError);

    public void RunPendingStarts()
    {
        // Objects made inside a Start are started in the same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            // Cleared before the checks, so a behaviour skipped here because it is disabled can be
            // queued again when it is next enabled.
            b._startQueued = false;
            if (!b._enabledLive || b._started) continue;
            // Set before Start runs: if Start disables and re-enables the behaviour,
            // EnableBehaviour registers it directly instead of queuing a second Start.
            b._started = true;
            if (b.Overrides(LifecycleMask.Start)) Call(b, static x => x.CallStart(), "Start");
            // Start may have disabled the behaviour. One whose Start threw is still registered,
            // since Call only logs the exception.
            if (b._enabledLive) Register(b);
        }
        _pendingStarts.Clear();
    }

    /// <summary>Recomputes whether <paramref name="go"/> and its subtree are active, calling what changes.</summary>
    public void RefreshActivation(GameObject go)
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        bool parentActive = go.transform.parent is not { } p || p.gameObject._activeInHierarchy;
        bool now = go._scene is not null && !go._destroyed && go._activeSelf && parentActive;
        if (now != go._activeInHierarchy)
        {
            // Stored before the components are called, so their code sees the new state and a
            // nested refresh compares against it.
            go._activeInHierarchy = now;
            // Index loops that re-read the count: an Awake or OnDisable may add components or objects.
            var components = go._components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (now)
                {
                    // An earlier Awake or OnEnable may have deactivated this object again; the
                    // nested refresh has already handled that, so the remaining components must
                    // not be activated.
                    if (!go._activeInHierarchy) break;
                    ActivateComponent(c);
                }
                else
                {
                    DeactivateComponent(c);
                }
            }
        }
        else if (!now)
        {
            // Descendants of an object that was already inactive are inactive too, so there is
            // nothing to update below it.
            return;
        }
        // Children follow; when this object did not change they may still differ (a re-parented subtree).
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].gameObject);
    }

    /// <summary>
    /// Awake runs once, at the first activation, even for a behaviour whose enabled flag is false;
    /// only the enabling step depends on that flag.
    /// </summary>
    public void ActivateComponent(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            try { c.EngineAwake(); } catch (Exception e) { Report(e, c, "engine awake"); }
            if (c is Behaviour ab && ab.Overrides(LifecycleMask.Awake)) Call(ab, static x => x.CallAwake(), "Awake");
            // Awake may have deactivated the object, in which case enabling waits for the next
            // activation.
            if (!c.gameObject._activeInHierarchy) return;
        }
        if (c is Behaviour b)
        {
            if (b.enabled) EnableBehaviour(b);
        }
        else
        {
            try { c.EngineEnable(); } catch (Exception e) { Report(e, c, "engine enable"); }
        }
    }

    public void DeactivateComponent(Component c)
    {
        if (c is Behaviour b) DisableBehaviour(b);
        else if (c._awoken)
        {
            try { c.EngineDisable(); } catch (Exception e) { Report(e, c, "engine disable"); }
        }
    }

    public void EnableBehaviour(Behaviour b)
    {
        // Makes repeated calls harmless. If a disabled behaviour sets enabled to true in its
        // Awake, the setter enables it and ActivateComponent then calls here again, but OnEnable
        // runs once.
        if (b._enabledLive || b._destroyed) return;
        b._enabledLive = true;
        try { b.EngineEnable(); } catch (Exception e) { Report(e, b, "engine enable"); }
        if (b.Overrides(LifecycleMask.OnEnable)) Call(b, static x => x.CallOnEnable(), "OnEnable");
        // OnEnable may have disabled the behaviour, which must then be neither registered nor
        // queued.
        if (!b._enabledLive) return;
        // Start is not repeated, so a behaviour that has already started rejoins the passes at
        // once.
        if (b._started) Register(b);
        else if (!b._startQueued)
        {
            b._startQueued = true;
            _pendingStarts.Add(b);
        }
    }

    public void DisableBehaviour(Behaviour b)
    {
        if (!b._enabledLive) return;
        // The flag and the lists are updated before OnDisable, so the behaviour is out of the
        // passes even if OnDisable throws. Removal is allowed in mid-pass because BehaviourList
        // leaves a hole until the pass ends.
        b._enabledLive = false;
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
        try { b.EngineDisable(); } catch (Exception e) { Report(e, b, "engine disable"); }
        if (b.Overrides(LifecycleMask.OnDisable)) Call(b, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>Final calls for a component that is going away; it was already deactivated.</summary>
    public void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        _context.Scheduler.Forget(c);
        // A component that never awoke gets no destroy calls, so OnDestroy can count on Awake
        // having been called.
        if (c._awoken)
        {
            try { c.EngineDestroy(); } catch (Exception e) { Report(e, c, "engine destroy"); }
            if (c is Behaviour b && b.Overrides(LifecycleMask.OnDestroy)) Call(b, static x => x.CallOnDestroy(), "OnDestroy");
        }
        // Set last, so IsAlive still reports true for the component inside its own OnDestroy.
        c._destroyed = true;
    }

    /// <summary>Sends a call to every live, active behaviour that overrides it (application pause and quit).</summary>
    public void Broadcast(LifecycleMask call, Action<Behaviour> invoke)
    {
        foreach (var root in _context.Scene.Roots.ToArray()) BroadcastTo(root, call, invoke);
    }

    private void BroadcastTo(GameObject go, LifecycleMask call, Action<Behaviour> invoke)
    {
        if (!go._activeInHierarchy) return;
        // Iterates over a copy because the calls may add or remove components, but tests the flag
        // just before each call, so a behaviour disabled by an earlier one is skipped.
        foreach (var c in go._components.ToArray())
            if (c is Behaviour b && b._enabledLive && b.Overrides(call)) Call(b, invoke, call.ToString());
        foreach (var child in go.transform._children.ToArray()) BroadcastTo(child.gameObject, call, invoke);
    }

    /// <summary>Calls one of a behaviour's methods, logging (not throwing) what it throws.</summary>
    public void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Report(e, b, what);
        }
    }

    /// <summary>
    /// Only overridden methods cost a place in a pass. Registering twice is harmless, since Add
    /// ignores a behaviour that already has a slot.
    /// </summary>
    private void Register(Behaviour b)
    {
        if (b.Overrides(LifecycleMask.FixedUpdate)) _fixed.Add(b);
        if (b.Overrides(LifecycleMask.Update)) _update.Add(b);
        if (b.Overrides(LifecycleMask.LateUpdate)) _late.Add(b);
    }

    private void Report(Exception e, Component c, string what)
    {
        // The gameObject property throws when there is no owner, so it is read only after
        // checking.
        string objectName = c.IsAttached ? c.gameObject.name : "(detached)";
        _context.Logs.Exception(e, $"{c.GetType().Name}.{what} on '{objectName}'");
    }
}
