using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine;

/// <summary>The current context's clock.</summary>
public static class Time
{
    private static TimeState State => EngineContext.Current.Time;

    /// <summary>The scale game time runs at: the product of every layer, each written by its one owner.</summary>
    public static float TimeScale => State.TimeScale;

    /// <summary>One owner's layer of the time scale.</summary>
    public static float GetScale(TimeLayer layer) => State.GetScale(layer);

    /// <summary>Makes <paramref name="owner"/> the one writer of a layer of the current context's clock.</summary>
    public static TimeLayerHandle Claim(TimeLayer layer, string owner) => State.Claim(layer, owner);

    /// <inheritdoc cref="TimeState.ToReal(float, float, float)"/>
    public static float ToReal(float amount, float realSeconds = 1f, float cap = float.PositiveInfinity) => State.ToReal(amount, realSeconds, cap);

    /// <inheritdoc cref="TimeState.ToReal(System.Numerics.Vector3, float)"/>
    public static System.Numerics.Vector3 ToReal(System.Numerics.Vector3 amount, float realSeconds = 1f) => State.ToReal(amount, realSeconds);
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float GameTime => State.GameTime;
    public static float RealTime => State.RealTime;

    /// <summary>Real seconds of play: real time less the frames a replay or a pause held the clock still.</summary>
    public static float PlayTime => State.PlayTime;

    /// <summary>Real seconds of this frame, or 0 in a frame a replay or a pause holds still.</summary>
    public static float PlayDeltaTime => State.PlayDeltaTime;
    public static float FixedTime => State.FixedTime;
    public static int FrameCount => State.FrameCount;
    public static bool InFixedStep => State.InFixedStep;
}
