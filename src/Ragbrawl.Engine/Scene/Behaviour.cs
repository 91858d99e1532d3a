using System.Collections;
using Ragbrawl.Engine.Scheduling;

namespace Ragbrawl.Engine;

/// <summary>
/// A component with an enabled flag and the engine's lifecycle calls. Override only what you need: the engine
/// calls only the methods a type overrides. An exception thrown from any of them is logged and the frame goes on.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    internal readonly LifecycleMask _mask;
    internal bool _enabledLive;
    internal bool _started;
    internal bool _startQueued;
    internal int _fixedSlot = -1;
    internal int _updateSlot = -1;
    internal int _lateSlot = -1;

    protected Behaviour() => _mask = LifecycleInfo.For(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached) return;
            var go = gameObject;
            if (!go.activeInHierarchy || !_awoken) return;
            if (value) go._scene!.Lifecycle.EnableBehaviour(this);
            else go._scene!.Lifecycle.DisableBehaviour(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public override bool isActiveAndEnabled => _enabledLive;

    internal bool Overrides(LifecycleMask call) => (_mask & call) != 0;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called when the pointer is pressed on this object's collider and no interface element took it.</summary>
    protected virtual void OnMouseDown() { }

    // The engine calls the protected methods through these, so overrides stay plain 'protected override'.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnMouseDown() => OnMouseDown();

    // ---- coroutines and delayed calls -------------------------------------------------------------------

    /// <summary>Starts a routine now; it runs to its first yield at once, then after each frame's Update.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject._scene is { } scene
        ? scene.Context.Scheduler.Start(this, routine)
        : throw new InvalidOperationException($"'{name}' is not in the live scene: a template cannot run coroutines");

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) gameObject._scene?.Context.Scheduler.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject._scene?.Context.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) =>
        (gameObject._scene ?? throw new InvalidOperationException($"'{name}' is not in the live scene"))
        .Context.Scheduler.Invoke(this, methodName, seconds, -1f);

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) =>
        (gameObject._scene ?? throw new InvalidOperationException($"'{name}' is not in the live scene"))
        .Context.Scheduler.Invoke(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => gameObject._scene?.Context.Scheduler.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => gameObject._scene?.Context.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => gameObject._scene?.Context.Scheduler.IsInvoking(this, methodName) ?? false;
}
