namespace Ragbrawl.Engine.Rendering;

/// <summary>
/// What is drawable in one context: every live, enabled camera, mesh renderer, light and particle system.
/// The backend reads these lists each frame instead of walking the scene; they change only when components
/// are enabled or disabled.
/// </summary>
public sealed class RenderWorld : IContextBound
{
    /// <summary>Particles move after the game's updates, tweens and animators.</summary>
    public const int ParticleOrder = 400;

    private EngineContext? _context;
    private uint _particleSeed = 0x2545F491u;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();

    public void Bind(EngineContext context)
    {
        _context = context;
        context.Loop.Add(FramePhase.Update, ParticleOrder, SimulateParticles);
    }

    /// <summary>Enabled cameras in drawing order: ascending depth, ties in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The camera drawn last (on top): its view is what the player sees, and world taps use its rays.</summary>
    public Camera? DrawingCamera => _cameras.Count > 0 ? _cameras[^1] : null;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        _cameras.Add(camera);
        SortCameras();
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>Keeps drawing order after a depth change (insertion sort: stable, no allocation).</summary>
    internal void SortCameras()
    {
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) => AddOnce(_particles, p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal uint NextParticleSeed()
    {
        _particleSeed = _particleSeed * 747796405u + 2891336453u;
        return _particleSeed | 1u;
    }

    private void SimulateParticles()
    {
        float dt = _context!.Time.DeltaTime;
        float real = _context.Time.UnscaledDeltaTime;
        for (int i = 0; i < _particles.Count; i++)
        {
            try
            {
                _particles[i].Simulate(_particles[i].unscaledTime ? real : dt);
            }
            catch (Exception e)
            {
                _context.Logs.Exception(e, $"particles of '{_particles[i].name}'");
            }
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
