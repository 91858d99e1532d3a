namespace Ragbrawl.Engine.Animation;

/// <summary>
/// Runs the enabled animators of one context once per frame after Update and the tweens
/// (<see cref="FrameLoop.AnimationOrder"/>), on game time.
/// </summary>
public sealed class AnimationSystem : IContextBound
{
    private readonly List<Animator?> _animators = new();
    private int _holes;
    private EngineContext _context = null!;

    void IContextBound.Bind(EngineContext context)
    {
        _context = context;
        context.Loop.Add(FramePhase.Update, FrameLoop.AnimationOrder, Run);
    }

    public int Count => _animators.Count - _holes;

    internal void Add(Animator animator)
    {
        if (animator._slot >= 0) return;
        animator._slot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        if (animator._slot < 0) return;
        _animators[animator._slot] = null;
        animator._slot = -1;
        _holes++;
    }

    private void Run()
    {
        float dt = _context.Time.DeltaTime;
        // Animators enabled by a state-end handler during this pass start with the next one.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator is null) continue;
            try
            {
                animator.Tick(dt);
            }
            catch (Exception e)
            {
                _context.Logs.Exception(e, $"animator on '{animator.name}'");
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a is null) continue;
            a._slot = write;
            _animators[write++] = a;
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
    }
}
