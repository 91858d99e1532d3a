using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Engine;

/// <summary>Instantiate of a character-sized template: 60 objects, 200 components, with references across the tree.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private HeadlessHost _host = null!;
    private GameObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { Seed = 1 });
        _template = BuildTemplate();
        // Warm the per-type accessors.
        EngineObject.Destroy(_host.Scene.Instantiate(_template));
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private const int Batch = 16;
    private readonly GameObject[] _copies = new GameObject[Batch];

    /// <summary>
    /// Instantiate into the live scene (clone, place, Awake/OnEnable), then destroy; one frame runs their Start
    /// calls and the destruction, as a real frame would. All of it is counted.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void InstantiateAndDestroy()
    {
        for (int i = 0; i < Batch; i++) _copies[i] = _host.Scene.Instantiate(_template, Vector3.One, Quaternion.Identity);
        for (int i = 0; i < Batch; i++) EngineObject.Destroy(_copies[i]);
        _host.RunFrame();
    }

    /// <summary>The clone alone: a detached copy, nothing placed or woken.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void CloneOnly()
    {
        for (int i = 0; i < Batch; i++) _copies[i] = Ragbrawl.Engine.Cloning.Cloner.Clone(_template);
    }

    public static GameObject BuildTemplate()
    {
        var root = new GameObject("Character");
        var hub = root.AddComponent<Hub>();
        var parts = new List<GameObject> { root };
        // 60 objects: a spine with limbs hanging off it.
        for (int i = 1; i < 60; i++)
        {
            var parent = parts[(i - 1) / 2].transform;
            var go = new GameObject("Part" + i, parent);
            go.transform.localPosition = new Vector3(0f, 0.1f * i, 0f);
            parts.Add(go);
        }
        // 200 components: 140 more beside the 60 transforms.
        for (int i = 0; i < 140; i++)
        {
            var part = parts[i % parts.Count];
            if (i % 2 == 0)
            {
                var seg = part.AddComponent<Segment>();
                seg.Owner = hub;
                seg.Next = parts[(i + 7) % parts.Count].transform;
                seg.Settings = new SegmentSettings { Mass = 1f + i, Name = "s" + i };
                hub.Segments.Add(seg);
            }
            else
            {
                part.AddComponent<Marker>().Value = i;
            }
        }
        return root;
    }

    public sealed class Hub : Behaviour
    {
        public List<Segment> Segments = new();
        public float Health = 100f;
    }

    public sealed class Segment : Behaviour
    {
        public Hub? Owner;
        public Transform? Next;
        public SegmentSettings Settings = new();
        public Vector3 Offset;

        protected override void Awake() => Offset = Vector3.UnitY;
    }

    public sealed class SegmentSettings
    {
        public float Mass;
        public string Name = "";
    }

    public sealed class Marker : Behaviour
    {
        public int Value;
        internal bool Flag = true;
    }
}
