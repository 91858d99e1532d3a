using System.Numerics;

namespace Ragbrawl.Engine.Tweens;

/// <summary>
/// A handle to a tween, and the place to make tweens. Tweens run on game time once per frame after Update;
/// finished ones are recycled, and a handle kept after that reaches nothing (its calls do nothing).
/// Settings chain: <c>Tween.To(() =&gt; x, v =&gt; x = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(Done)</c>.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? _core;
    internal readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    private static TweenManager Manager => EngineContext.Current.Get<TweenManager>();

    internal TweenCore? Core => _core is { } c && c.Version == _version ? c : null;

    /// <summary>Running or waiting to start (false once completed, killed or recycled).</summary>
    public bool IsActive => Core is { Status: TweenStatus.Active };

    public bool IsPlaying => Core is { Status: TweenStatus.Active, Paused: false };

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Seconds run so far, the delay included.</summary>
    public float Elapsed => (float)(Core?.Position ?? 0.0);

    // ---- settings -------------------------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting (start values are read when the wait ends).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c)
        {
            c.Loops = loops < 0 ? (c.Duration > 0f ? -1 : 1) : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>True: runs on real time, ignoring the time scale (slow motion and pauses).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Core is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Stops the tween, without completing it, when <paramref name="owner"/> is destroyed.</summary>
    public Tween SetLink(GameObject? owner)
    {
        if (Core is { } c) c.Link = owner;
        return this;
    }

    /// <summary>What <see cref="Kill(object, bool)"/> finds the tween by.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    /// <summary>Called once, when the tween starts (after its delay).</summary>
    public Tween OnStart(Action? action)
    {
        if (Core is { } c) c.OnStartAction = action;
        return this;
    }

    /// <summary>Called after every update of the value.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Core is { } c) c.OnUpdateAction = action;
        return this;
    }

    /// <summary>Called once, when the last loop ends (or on a kill that completes); never after a plain kill.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Core is { } c) c.OnCompleteAction = action;
        return this;
    }

    // ---- control --------------------------------------------------------------------------------------------

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { } c) return;
        if (c.Parent is not null)
        {
            Log.Error($"tween {c} belongs to a sequence: kill the sequence instead");
            return;
        }
        c.Manager.Kill(c, complete);
    }

    public void Complete() => Kill(true);

    public Tween Pause()
    {
        if (Core is { } c) c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Core is { } c) c.Paused = false;
        return this;
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
    public override string ToString() => Core?.ToString() ?? "Tween (finished)";

    // ---- making tweens ----------------------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, FloatMath>(getter, setter, endValue, duration);

    /// <summary>Whole numbers all the way (rounded), for counters.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Value<int, IntMath>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, Vector3Math>(getter, setter, endValue, duration);

    /// <summary>Turns along the shortest way.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Value<Quaternion, QuaternionMath>(getter, setter, Quaternion.Normalize(endValue), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>Typing: the end text's letters appear one by one over the start text (from "" they simply grow).</summary>
    public static Tween To(Func<string> getter, Action<string> setter, string endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Manager.Rent<StringTween>(duration);
        core.Getter = getter;
        core.Setter = setter;
        core.End = endValue ?? "";
        return new Tween(core);
    }

    /// <summary>A fade: tweens the colour's alpha only.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Manager.Rent<AlphaTween>(duration);
        core.Getter = getter;
        core.Setter = setter;
        core.End = endAlpha;
        return new Tween(core);
    }

    /// <summary>
    /// Shakes a vector around the value it has when the shake starts, and puts it back there at the end.
    /// <paramref name="vibrato"/> is vibrations per second; <paramref name="randomness"/> (0 to 180 degrees) is how
    /// far each new direction may turn away from straight back; <paramref name="ignoreZ"/> leaves z alone.
    /// </summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength = 1f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool ignoreZ = false) =>
        Shake(getter, setter, duration, new Vector3(strength), vibrato, randomness, fadeOut, ignoreZ);

    /// <summary>A shake with a strength per axis.</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool ignoreZ = false)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Manager.Rent<ShakeTween>(duration);
        core.Getter = getter;
        core.Setter = setter;
        core.Strength = ignoreZ ? strength with { Z = 0f } : strength;
        core.Vibrato = Math.Max(1, vibrato);
        core.Randomness = randomness;
        core.FadeOut = fadeOut;
        core.IgnoreZ = ignoreZ;
        return new Tween(core);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (real time when unscaled), from the tween update.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var core = Manager.Rent<WaitTween>(seconds);
        core.OnCompleteAction = action;
        core.Unscaled = unscaled;
        return new Tween(core);
    }

    /// <summary>An empty sequence to append tweens, intervals and callbacks to.</summary>
    public static Sequence Sequence() => new(Manager.Rent<SequenceCore>(0f));

    /// <summary>Kills every tween whose target is <paramref name="target"/> (transform shortcuts target their transform); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);

    internal static Tween Value<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Manager.Rent<ValueTween<T, TMath>>(duration);
        core.Getter = getter;
        core.Setter = setter;
        core.End = endValue;
        return new Tween(core);
    }

    internal static TransformTween OnTransform(Transform subject, TransformChannel channel, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var core = Manager.Rent<TransformTween>(duration);
        core.Subject = subject;
        core.Channel = channel;
        core.Target = subject;
        core.Link = subject.gameObject;
        return core;
    }
}
