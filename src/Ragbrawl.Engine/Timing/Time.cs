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

    /// <summary>Real seconds of play: real time less the frames a replay held the clock still.</summary>
    public static float PlayTime => State.PlayTime;

    /// <summary>Real seconds of this frame, or 0 in a frame a replay holds still.</summary>
    public static float PlayDeltaTime => State.PlayDeltaTime;
    public static float FixedTime => State.FixedTime;
    public static int FrameCount => State.FrameCount;
    public static bool InFixedStep => State.InFixedStep;
}
