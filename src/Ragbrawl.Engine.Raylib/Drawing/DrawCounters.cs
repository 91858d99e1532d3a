using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// What each frame asked of OpenGL (draw calls, vertices, uniform uploads, from <see cref="GlCalls"/>) and how
/// many mesh renderers it drew, for the last frames in a ring; medians and maxima at the end of a run.
/// </summary>
internal sealed class DrawCounters
{
    private readonly long[] _draws, _meshes, _vertices, _uniforms;
    private long _drawsBefore, _verticesBefore, _uniformsBefore;

    public DrawCounters(int frames = 4096)
    {
        _draws = new long[frames];
        _meshes = new long[frames];
        _vertices = new long[frames];
        _uniforms = new long[frames];
    }

    public int Frames { get; private set; }

    /// <summary>Before a frame: what has been asked so far.</summary>
    public void Begin()
    {
        _drawsBefore = GlCalls.Draws;
        _verticesBefore = GlCalls.Vertices;
        _uniformsBefore = GlCalls.Uniforms;
    }

    /// <summary>After a frame: what it asked, with the mesh renderers it drew.</summary>
    public void End(int meshes)
    {
        int i = Frames++ % _draws.Length;
        _draws[i] = GlCalls.Draws - _drawsBefore;
        _vertices[i] = GlCalls.Vertices - _verticesBefore;
        _uniforms[i] = GlCalls.Uniforms - _uniformsBefore;
        _meshes[i] = meshes;
    }

    /// <summary>Medians and maxima over the frames kept; none when nothing was counted.</summary>
    public DrawFigures? Figures()
    {
        int n = Math.Min(Frames, _draws.Length);
        if (n == 0 || !GlCalls.Installed) return null;
        var (draws, drawsMax) = MedianMax(_draws, n);
        var (meshes, meshesMax) = MedianMax(_meshes, n);
        var (vertices, verticesMax) = MedianMax(_vertices, n);
        var (uniforms, uniformsMax) = MedianMax(_uniforms, n);
        return new DrawFigures(draws, drawsMax, meshes, meshesMax, vertices, verticesMax, uniforms, uniformsMax);
    }

    private static (long Median, long Max) MedianMax(long[] ring, int n)
    {
        var sorted = ring.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        return (sorted[n / 2], sorted[^1]);
    }
}
