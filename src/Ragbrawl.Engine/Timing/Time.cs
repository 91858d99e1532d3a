using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine;

/// <summary>The current context's clock.</summary>
public static class Time
{
    private static TimeState State => EngineContext.Current.Time;

    /// <summary>The scale game time runs at (the product of every layer); setting it sets the slow-motion layer.</summary>
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }

    /// <summary>One owner's layer of the time scale.</summary>
    public static float GetScale(TimeLayer layer) => State.GetScale(layer);

    /// <summary>Sets one owner's layer of the time scale.</summary>
    public static void SetScale(TimeLayer layer, float value) => State.SetScale(layer, value);
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float GameTime => State.GameTime;
    public static float RealTime => State.RealTime;
    public static float FixedTime => State.FixedTime;
    public static int FrameCount => State.FrameCount;
    public static bool InFixedStep => State.InFixedStep;
}
