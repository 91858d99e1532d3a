/*
 * Wraps the tween handle of a pooled SequenceCore and guards what goes on its timeline. Building
 * calls pass through Editable, and those that take a tween through Adopt too, before the core
 * stores anything; a refused call leaves the timeline as it was and still returns the handle, so
 * chains go on. Settings and control go to the wrapped tween. Add items with length before
 * SetLoops(-1): Tween.SetLoops turns forever into one loop while Duration is 0.
 */
namespace Ragbrawl.Engine.Tweens;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks, built before its first update (the
/// frame after it was made) and then played forward. A sequence is a tween itself: it can be appended to another.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    /// <summary>
    /// Null for a default handle or once the core's version has moved on, so building calls on an
    /// old handle add nothing.
    /// </summary>
    private SequenceCore? Core => _tween.Core as SequenceCore;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public float Duration => _tween.Duration;
    public float Elapsed => _tween.Elapsed;

    // ---- building ---------------------------------------------------------------------------------------------

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        // Add reads the child's length at this moment, so finish the child's own settings before
        // appending it.
        if (Adopt(tween) is { } child) Core!.Add(Core.End, child, null, join: false);
        return this;
    }

    /// <summary>Adds a tween that starts with the last one appended, joined or inserted.</summary>
    public Sequence Join(Tween tween)
    {
        // The 0.0 is not used: with join set, Add takes the last item's start instead. After
        // AppendInterval that is the start of the gap.
        if (Adopt(tween) is { } child) Core!.Add(0.0, child, null, join: true);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Adopt(tween) is { } child) Core!.Add(Math.Max(0f, atSeconds), child, null, join: false);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // NaN and infinity count as 0 here, and AddInterval cuts negatives to 0, so the end never
        // moves back.
        if (Editable() is { } core) core.AddInterval(float.IsFinite(seconds) ? seconds : 0f);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Editable() is { } core) core.Add(core.End, null, callback, join: false);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A callback past the end stretches the timeline: with the end at 0.5, one at 2 moves it
        // to 2, where the next Append begins.
        if (Editable() is { } core) core.Add(Math.Max(0f, atSeconds), null, callback, join: false);
        return this;
    }

    /// <summary>
    /// Begin sorts the items once, at the start, so later additions are refused with an error; a
    /// stale handle gives null without one.
    /// </summary>
    private SequenceCore? Editable()
    {
        var core = Core;
        if (core is null) return null;
        if (core.HasStarted)
        {
            Log.Error($"sequence {core} has already started: build it in the frame it was made");
            return null;
        }
        return core;
    }

    private TweenCore? Adopt(Tween tween)
    {
        var core = Editable();
        if (core is null) return null;
        var child = tween.Core;
        if (child is null || child.Status != TweenStatus.Active)
        {
            Log.Error($"sequence {core}: the tween to add has finished or was killed");
            return null;
        }
        // Contains also refuses a sequence that is, or already holds, the one being built; such a
        // cycle would make Seek recurse without end.
        if (child.Parent is not null || child.Started || child is SequenceCore nested && nested.Contains(core))
        {
            Log.Error($"sequence {core}: {child} already runs on its own or in a sequence");
            return null;
        }
        // A child that loops forever would leave no end to append after.
        if (child.Loops < 0)
        {
            Log.Error($"sequence {core}: {child} loops forever, so it plays once here");
            child.Loops = 1;
        }
        // From here on Tween.Kill on the child's own handle only logs an error.
        child.Parent = core;
        return child;
    }

    // ---- settings (as on a tween) ------------------------------------------------------------------------------

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }

    /// <summary>Plays the timeline <paramref name="loops"/> times (-1: forever), restarting each time.</summary>
    public Sequence SetLoops(int loops) { _tween.SetLoops(loops); return this; }

    public Sequence SetUpdate(bool unscaled) { _tween.SetUpdate(unscaled); return this; }
    public Sequence SetLink(GameObject? owner) { _tween.SetLink(owner); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence OnStart(Action? action) { _tween.OnStart(action); return this; }
    public Sequence OnUpdate(Action? action) { _tween.OnUpdate(action); return this; }
    public Sequence OnComplete(Action? action) { _tween.OnComplete(action); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    /// <summary>
    /// Inside another sequence this logs an error and stops nothing; the outer one must be killed.
    /// </summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Complete();

    /// <summary>
    /// Compares core and version, so an old handle does not equal a new sequence that reuses its
    /// core.
    /// </summary>
    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
    public override string ToString() => _tween.ToString();
}
