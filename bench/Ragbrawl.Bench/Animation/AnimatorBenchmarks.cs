/*
 * Builds 20 object trees in a headless host, all driven by one shared controller and its single
 * clip, and times one host frame. Setup writes the clip against bone paths first, then creates
 * objects whose names and nesting spell out the same paths, so the two loops have to change
 * together. The host lives from Setup to Cleanup, and each measured frame carries on from the
 * state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Animation;

/// <summary>One frame of 20 animators, each posing 20 bones from a looping clip of 8 keys per bone.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const int Animators = 20;
    private const int Bones = 20;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f, Seed = 1 });
        var paths = new string[Bones];
        var builder = new AnimationClipBuilder("walk", 1f, loop: true);
        for (int b = 0; b < Bones; b++)
        {
            // Two limbs of ten bones each under the root: "L0/L1/…" and "R0/R1/…".
            string side = b < Bones / 2 ? "L" : "R";
            // Bone 13, for example, falls on side R at depth 3, which gives the path R0/R1/R2/R3.
            int depth = b % (Bones / 2);
            paths[b] = string.Join('/', Enumerable.Range(0, depth + 1).Select(d => side + d));
            // Dividing by 7 puts the first of the eight keys at 0 and the last at 1.
            for (int k = 0; k < 8; k++)
                builder.Rotate(paths[b], k / 7f, new Vector3(10f * MathF.Sin(k + b), 5f * k, 0f));
            if (depth == 0) builder.Move(paths[b], 0f, Vector3.Zero).Move(paths[b], 1f, Vector3.UnitY);
        }
        var controller = new AnimatorControllerBuilder("bench").State("Walk", builder.Build()).Build();

        for (int i = 0; i < Animators; i++)
        {
            var root = new GameObject("body" + i);
            foreach (var side in new[] { "L", "R" })
            {
                var parent = root.transform;
                // Each new object becomes the parent of the next, so a limb is a chain ten deep,
                // not ten siblings.
                for (int d = 0; d < Bones / 2; d++) parent = new GameObject(side + d, parent).transform;
            }
            root.AddComponent<Animator>().controller = controller;
            _host.Scene.Add(root);
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
