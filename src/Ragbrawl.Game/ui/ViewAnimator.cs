using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.UI;

/// <summary>One timed scale change of an interface element inside a <see cref="ViewAnimationState"/>.</summary>
public sealed class ViewAnimationKey
{
    public Transform? target;

    /// <summary>Seconds from the start of the state.</summary>
    public float at;

    public float duration = 0.1f;

    /// <summary>The local scale reached at the end of the key.</summary>
    public Vector3 scale = Vector3.One;

    public Ease ease = Ease.OutQuad;
}

/// <summary>A named animation of a view: keys that run on their own timeline.</summary>
public sealed class ViewAnimationState
{
    public string name = "";
    public List<ViewAnimationKey> keys = new();
}

/// <summary>
/// Plays named scale animations of interface elements (a button's squash, a counter's pop) as tween
/// sequences. Playing a state stops the one before; hiding the view puts every element back at its rest scale.
/// </summary>
public sealed class ViewAnimator : Behaviour
{
    public List<ViewAnimationState> states = new();

    private readonly Dictionary<Transform, Vector3> _restScales = new();
    private Sequence _running;

    /// <summary>The state played last, or none.</summary>
    public string? LastPlayedState { get; private set; }

    public bool IsPlaying => _running.IsActive;

    public void Play(string stateName)
    {
        ViewAnimationState? state = null;
        foreach (var s in states)
            if (s.name == stateName) { state = s; break; }
        if (state is null)
        {
            Log.Error("Animation state " + stateName + " did not exist on " + name);
            return;
        }
        LastPlayedState = stateName;
        _running.Kill();
        var sequence = Tween.Sequence().SetLink(gameObject);
        foreach (var key in state.keys)
        {
            if (key.target is null) continue;
            _restScales.TryAdd(key.target, key.target.localScale);
            sequence.Insert(key.at, key.target.DOScale(key.scale, key.duration).SetEase(key.ease));
        }
        _running = sequence;
    }

    protected override void OnDisable()
    {
        _running.Kill();
        foreach (var (target, scale) in _restScales)
            if (!target.IsDestroyed) target.localScale = scale;
    }
}
