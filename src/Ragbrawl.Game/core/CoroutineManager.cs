using System.Collections;
using Core;
using Ragbrawl.Engine;

/// <summary>
/// A place for code that is not a component to run routines on the frame loop: start and stop them, and run
/// an action after some game time or after some end-of-frame points. Made on first use; survives scene loads.
/// </summary>
public sealed class CoroutineManager : Behaviour
{
    // Routines started by their enumerator, so they can be stopped by it too.
    private readonly Dictionary<IEnumerator, Coroutine> _byRoutine = new(ReferenceEqualityComparer.Instance);

    private static CoroutineManager _instance => ContextSingleton<CoroutineManager>.GetOrCreate("CoroutineManager");

    protected override void Awake()
    {
        // A manager made later takes over; the earlier one keeps running what it already runs.
        ContextSingleton<CoroutineManager>.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    public static void StartCoroutineMethod(IEnumerator routine) => _instance.Run(routine);

    public static void StopCoroutineMethod(IEnumerator routine)
    {
        var instance = _instance;
        if (instance._byRoutine.Remove(routine, out var running)) instance.StopCoroutine(running);
    }

    public static Coroutine StartCoroutineMethodReaply(IEnumerator routine) => _instance.Run(routine);

    public static void StopCoroutineMethodReaply(Coroutine routine) => _instance.StopCoroutine(routine);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public static void DelayedAction(float delay, Action? action) => _instance.Run(AfterSeconds(delay, action));

    /// <summary>
    /// Runs <paramref name="Action"/> after <paramref name="countFrame"/> end-of-frame points: 1 is the end of
    /// this frame, 0 or less is at once, inside this call.
    /// </summary>
    public static void NextFrameAction(Action? Action, int countFrame) => _instance.Run(AfterFrameEnds(Action, countFrame));

    private Coroutine Run(IEnumerator routine)
    {
        ForgetFinished();
        var running = StartCoroutine(routine);
        if (!running.IsDone) _byRoutine[routine] = running;
        return running;
    }

    private void ForgetFinished()
    {
        if (_byRoutine.Count == 0) return;
        foreach (var (routine, running) in _byRoutine)
            if (running.IsDone) _byRoutine.Remove(routine);
    }

    private static IEnumerator AfterSeconds(float delay, Action? action)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }

    private static IEnumerator AfterFrameEnds(Action? action, int countFrame)
    {
        int n = countFrame;
        while (n > 0)
        {
            yield return WaitForEndOfFrame.Instance;
            n--;
        }
        action?.Invoke();
    }
}
