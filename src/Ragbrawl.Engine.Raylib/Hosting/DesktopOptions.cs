namespace Ragbrawl.Engine.Raylib.Hosting;

/// <summary>What the desktop host needs beyond the common host options (window size comes from those).</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Ragbrawl";

    public int FramesPerSecond { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>No visible window (tests draw offscreen).</summary>
    public bool Hidden { get; init; }

    /// <summary>Stop after this many frames; none: run until the window is closed.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Write a PNG of the last frame drawn before stopping.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the window was last; used when it still lies on a screen, else the window opens at its default place.</summary>
    public Engine.Hosting.WindowPlacement? Place { get; init; }

    /// <summary>A PNG the window shows as its icon (in the task bar and the window switcher); none, or a file that is not there: the system's own.</summary>
    public string? IconPath { get; init; }

    /// <summary>
    /// Ask the driver for a window with four samples a pixel (smooth edges). Without them the window can still draw
    /// smooth edges, through a multisampled picture of its own, when the game's setting asks for them later.
    /// </summary>
    public bool SmoothEdges { get; init; } = true;

    /// <summary>Play the game's sound on the machine's sound device (when there is one).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Stands in for the check of whether the machine has a sound device (tests).</summary>
    internal Func<string?>? AudioProbe { get; init; }
}

/// <summary>
/// Frame timing of a windowed run: the whole frame (paced to the frame rate) and the part spent working; managed
/// bytes allocated per frame after the first <see cref="WarmUpFrames"/> (loading and first use); and what the
/// frames asked of the graphics driver, when it was counted.
/// </summary>
public sealed record FrameStats(int Frames, double Seconds, double MeanFrameMs, double MeanWorkMs, double P95WorkMs, double MaxWorkMs, double BytesPerFrame = 0)
{
    public const int WarmUpFrames = 30;

    /// <summary>Median frame work, in ms.</summary>
    public double MedianWorkMs { get; init; }

    /// <summary>Draw calls, meshes, vertices and uniform uploads per frame; null when they were not counted.</summary>
    public DrawFigures? Drawing { get; init; }

    public override string ToString() =>
        $"{Frames} frames in {Seconds:0.00} s: frame {MeanFrameMs:0.00} ms mean; work {MeanWorkMs:0.00} ms mean, {MedianWorkMs:0.00} ms median, {P95WorkMs:0.00} ms p95, {MaxWorkMs:0.00} ms max" +
        (Frames > FrameStats.WarmUpFrames ? $"; {BytesPerFrame:0} B allocated per frame" : "") +
        (Drawing is { } d ? $"; {d}" : "");
}

/// <summary>What a frame asked of the graphics driver, median and maximum over a run.</summary>
public sealed record DrawFigures(long DrawCalls, long DrawCallsMax, long Meshes, long MeshesMax, long Vertices, long VerticesMax, long Uniforms, long UniformsMax)
{
    public override string ToString() =>
        $"per frame (median, max): {DrawCalls}, {DrawCallsMax} draw calls; {Meshes}, {MeshesMax} meshes; {Vertices}, {VerticesMax} vertices; {Uniforms}, {UniformsMax} uniform uploads";
}

/// <summary>No window can be opened here; the message says why in one line.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
