using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Scheduling;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine;

/// <summary>
/// Everything one running game owns: its scene, clock, frame loop, logs, random numbers, and any per-run
/// state that modules or the game keep (<see cref="Get{T}"/>). Static facades (<c>Time</c>, <c>Log</c>, …)
/// forward to <see cref="Current"/>, which a host sets when it is made and while it runs frames, so two hosts
/// made one after the other share nothing.
/// </summary>
public sealed class EngineContext
{
    private static EngineContext? s_current;
    private object?[] _slots = new object?[16];

    public EngineContext(int? seed = null)
    {
        Logs = new LogHub();
        Seed = seed ?? Environment.TickCount;
        Random = new RandomSource(Seed);
        Time = new TimeState();
        Loop = new FrameLoop(this);
        Scene = new Scene(this);
        Scheduler = new Scheduler(this);
    }

    /// <summary>The current context; throws when no host has been made.</summary>
    public static EngineContext Current =>
        s_current ?? throw new InvalidOperationException("No engine context is current: create a host first.");

    /// <summary>The current context, or null when there is none (diagnostics fall back to the console).</summary>
    public static EngineContext? CurrentOrNull => s_current;

    public static void MakeCurrent(EngineContext? context) => s_current = context;

    public Scene Scene { get; }
    public TimeState Time { get; }
    public FrameLoop Loop { get; }
    public LogHub Logs { get; }
    public RandomSource Random { get; }

    /// <summary>The seed the run's random numbers started from (modules seed their own streams from it).</summary>
    public int Seed { get; }
    public Scheduler Scheduler { get; }

    /// <summary>Screen size in pixels, supplied by the host.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>The application's name; the storage folder is named after it. The executable sets it.</summary>
    public string ApplicationName { get; set; } = "Ragbrawl.Engine";

    /// <summary>A folder that overrides the user's data folder for persistent files (tests, command line).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// The one instance of <typeparamref name="T"/> for this context, made on first use. Engine modules and the
    /// game's registries and single instances live here so that they are "static" for one run only.
    /// </summary>
    public T Get<T>() where T : class, new()
    {
        int id = ContextSlot<T>.Id;
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        if (_slots[id] is T existing) return existing;
        var created = new T();
        _slots[id] = created;
        if (created is IContextBound bound) bound.Bind(this);
        return created;
    }

    /// <summary>The instance of <typeparamref name="T"/> if it was made, without making it.</summary>
    public T? Peek<T>() where T : class
    {
        int id = ContextSlot<T>.Id;
        return id < _slots.Length ? _slots[id] as T : null;
    }

    /// <summary>Replaces (or clears) the instance of <typeparamref name="T"/>; tests use it for fakes.</summary>
    public void Set<T>(T? value) where T : class
    {
        int id = ContextSlot<T>.Id;
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        _slots[id] = value;
        if (value is IContextBound bound) bound.Bind(this);
    }

    /// <summary>Releases what modules hold outside the managed heap (the physics world); the host calls it when it goes.</summary>
    internal void DisposeModules()
    {
        foreach (var slot in _slots)
        {
            if (slot is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception e) { Logs.Exception(e, $"disposing {slot.GetType().Name}"); }
        }
    }

    private static class ContextSlot<T>
    {
        // ReSharper disable once StaticMemberInGenericType
        public static readonly int Id = SlotCounter.Next();
    }

    private static class SlotCounter
    {
        private static int s_next = -1;
        public static int Next() => Interlocked.Increment(ref s_next);
    }
}

/// <summary>A per-context object that wants to know its context when it is made (modules plug into the loop here).</summary>
public interface IContextBound
{
    void Bind(EngineContext context);
}
