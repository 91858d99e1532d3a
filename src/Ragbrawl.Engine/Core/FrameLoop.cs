namespace Ragbrawl.Engine;

/// <summary>The phases of one frame, in order. Modules plug actions into them with an order number.</summary>
public enum FramePhase
{
    /// <summary>Input events reach the pointer state and the interface.</summary>
    Input,
    /// <summary>Once per fixed step: behaviours' FixedUpdate at order 0, then physics and its events.</summary>
    FixedStep,
    /// <summary>Behaviours' Update at order 0, then coroutines, tweens (200), animators (300).</summary>
    Update,
    /// <summary>Behaviours' LateUpdate at order 0.</summary>
    LateUpdate,
    /// <summary>The host draws.</summary>
    Draw,
    /// <summary>End-of-frame routines and the store flush; destruction of what was destroyed follows.</summary>
    EndOfFrame,
}

/// <summary>
/// The engine's frame: input → fixed steps → Update → LateUpdate → draw → end of frame. Behaviour calls are
/// built in; modules add their work with <see cref="Add"/>. Nothing here allocates per frame.
/// </summary>
public sealed class FrameLoop
{
    public const int BehaviourOrder = 0;
    public const int SchedulerOrder = 100;
    public const int TweenOrder = 200;
    public const int AnimationOrder = 300;

    private readonly EngineContext _context;
    private readonly List<(int Order, Action Run)>[] _hooks;
    private double _fixedAccumulator;

    internal FrameLoop(EngineContext context)
    {
        _context = context;
        _hooks = new List<(int, Action)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new List<(int, Action)>();
    }

    /// <summary>Most fixed steps one frame may run; the rest of a long frame is dropped so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>The host's drawing; runs in <see cref="FramePhase.Draw"/>.</summary>
    public Action? Draw { get; set; }

    /// <summary>Adds a module's action to a phase; actions of a phase run by ascending order, ties in the order added.</summary>
    public void Add(FramePhase phase, int order, Action run)
    {
        var list = _hooks[(int)phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, (order, run));
    }

    /// <summary>Runs one frame that took <paramref name="unscaledDeltaTime"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        var time = _context.Time;
        var scene = _context.Scene;
        time.BeginFrame(unscaledDeltaTime);

        RunHooks(FramePhase.Input);

        int steps = 0;
        _fixedAccumulator += time.DeltaTimeExact;
        while (time.FixedDeltaTime > 0f && _fixedAccumulator + 1e-7 >= time.FixedDeltaTime)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            double step = time.FixedDeltaTime;
            time.BeginFixedStep();
            scene.Lifecycle.RunPendingStarts();
            scene.Lifecycle.RunFixedUpdate();
            RunHooks(FramePhase.FixedStep);
            time.EndFixedStep(step);
            _fixedAccumulator -= step;
            steps++;
        }
        FixedStepsLastFrame = steps;

        scene.Lifecycle.RunPendingStarts();
        scene.Lifecycle.RunUpdate();
        RunHooks(FramePhase.Update);
        scene.Lifecycle.RunLateUpdate();
        RunHooks(FramePhase.LateUpdate);
        Draw?.Invoke();
        RunHooks(FramePhase.Draw);
        RunHooks(FramePhase.EndOfFrame);
        scene.FlushDestroyed();
        time.EndFrame();
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run();
            }
            catch (Exception e)
            {
                _context.Logs.Exception(e, $"frame phase {phase}");
            }
        }
    }
}
