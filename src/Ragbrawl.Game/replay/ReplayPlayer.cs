using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.UI;
using EngineCamera = Ragbrawl.Engine.Rendering.Camera;

namespace Core.Replay;

/// <summary>
/// Plays a recorded blow back. While it plays, the replay's layer of the time scale holds the game's clock still,
/// so nothing of the game moves on; each frame the recorded poses are written into the objects' transforms just
/// before the picture is drawn and the real ones put back right after, unseen by the physics, so the game never
/// finds anything moved. The game's interface gives way to the replay's bars and tag, its camera to one that
/// circles the blow, and the blows recorded in the stretch are posted again, marked as replayed, at their moments.
/// Playback runs on real time and ends by itself, or at once on a skip: a tap or click anywhere, Space, or the back
/// key (Esc), which the replay claims while it plays. A pause (the pause window, focus loss) ends it too, so the
/// pause's own window is what the player sees. It holds the replay's layer of the time scale from its making until
/// <see cref="Release"/>.
/// </summary>
public sealed class ReplayPlayer : IBackKeyHandler
{
    /// <summary>Real seconds the last recorded frame stays on the screen before the game comes back.</summary>
    public const float Hold = 0.2f;

    private readonly ReplayRecorder _recorder;
    private readonly EngineCamera? _camera;
    private readonly Transform? _ghostParent;
    private readonly BulletGhosts _ghosts = new();
    private readonly BlowLanded _replayed = new() { Replayed = true };
    private readonly ReplayBegan _began = new();
    private readonly List<Canvas> _hiddenCanvases = new(8);
    private readonly List<MeshRenderer> _hiddenRenderers = new(16);
    private readonly List<ParticleSystem> _hiddenParticles = new(8);
    private readonly List<MeshRenderer> _scratch = new(8);
    private LocalPose[] _saved = [];
    private bool[] _savedFlags = [];
    private Material?[] _savedLooks = [];
    private ReplayOverlay? _overlay;
    private RecordedBlow _blow;
    private double _from;
    private double _to;
    private readonly TimeLayerHandle _layer;
    private float _startReal;
    private int _nextBlow;
    private bool _shown;
    private Vector3 _focus;
    private float _side = 1f;

    public ReplayPlayer(ReplayRecorder recorder, EngineCamera? camera, Transform? ghostParent)
    {
        _recorder = recorder;
        _camera = camera;
        _ghostParent = ghostParent;
        _layer = Time.Claim(TimeLayer.Replay, nameof(ReplayPlayer));
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Real seconds since this playback began.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Real seconds the recorded stretch takes (the last frame is held <see cref="Hold"/> more).</summary>
    public float Duration { get; private set; }

    /// <summary>The game time of the recording on the screen now.</summary>
    public double ShownTime { get; private set; }

    /// <summary>The blow being played back.</summary>
    public RecordedBlow Blow => _blow;

    /// <summary>The recorded stretch played: its first and last game times.</summary>
    public (double From, double To) Stretch => (_from, _to);

    /// <summary>The replay's camera; on while a replay plays.</summary>
    public EngineCamera? Camera => _camera;

    public ReplayOverlay? Overlay
    {
        get => _overlay;
        set
        {
            if (_overlay is not null) _overlay.OnSkip -= Skip;
            _overlay = value;
            if (_overlay is not null) _overlay.OnSkip += Skip;
        }
    }

    /// <summary>A playback began; its first frame is drawn in the same frame.</summary>
    public event Action? OnBegin;

    /// <summary>After the recorded poses are written and before they are put back: the frame as the picture shows it.</summary>
    public event Action? OnShown;

    /// <summary>A playback ended (true: skipped); the game is back as it was.</summary>
    public event Action<bool>? OnEnd;

    /// <summary>Plays the recording around <paramref name="blow"/>; false when there is too little of it.</summary>
    public bool Begin(in RecordedBlow blow)
    {
        if (IsPlaying) return false;
        var ring = _recorder.Ring;
        var cast = _recorder.Cast;
        if (ring is null || ring.Count < 2) return false;
        double from = Math.Max(blow.Time - ReplayTimeline.Before, ring.OldestTime);
        double to = Math.Min(blow.Time + ReplayTimeline.After, ring.NewestTime);
        if (to - from < 0.05) return false;
        _blow = blow;
        _from = from;
        _to = to;
        _startReal = ReplayTimeline.RealAt((float)(from - blow.Time));
        Duration = ReplayTimeline.DurationOf((float)(from - blow.Time), (float)(to - blow.Time));
        Elapsed = 0f;
        ShownTime = from;
        _nextBlow = 0;
        while (_nextBlow < _recorder.BlowCount && _recorder.BlowAt(_nextBlow).Time < from) _nextBlow++;

        int slots = cast.Objects.Count;
        if (_saved.Length < slots)
        {
            _saved = new LocalPose[slots];
            _savedFlags = new bool[slots];
        }
        if (_savedLooks.Length < cast.Looks.Count) _savedLooks = new Material?[cast.Looks.Count];
        if (!_ghosts.IsBuilt && cast.Bullets.Count > 0 && _ghostParent is not null)
            _ghosts.Build(cast.Bullets[0], _ghostParent, ReplayRecorder.BulletSlots);
        Aim(ring, cast);

        // The present's bursts and words go first, so the past's are all that show.
        EventAggregator.Post(this, _began);
        HideGame(cast);
        if (_camera is not null)
        {
            if (cast.Camera?.GetComponent<EngineCamera>() is { } game)
            {
                _camera.fieldOfView = game.fieldOfView;
                _camera.backgroundColor = game.backgroundColor;
                _camera.nearClipPlane = game.nearClipPlane;
                _camera.farClipPlane = game.farClipPlane;
                _camera.depth = game.depth + 10f;
            }
            _camera.clearsPicture = true;
            _camera.enabled = true;
        }
        _overlay?.Show();
        _layer.Scale = 0f;
        IsPlaying = true;
        // Over every window's claim: Esc skips the replay, even one played again from the win window.
        EngineContext.Current.Get<BackKey>().Claim(this);
        // Its skip keys are its own while it plays: the focus ring stands aside.
        Core.Controls.Controls.Current.TakeKeys(this);
        OnBegin?.Invoke();
        return true;
    }

    /// <summary>Gives the replay's layer back (at 1), for good: its director has gone.</summary>
    public void Release() => _layer.Release();

    /// <summary>Ends the playback at once, as a tap, Esc or Space does.</summary>
    public void Skip() => End(skipped: true);

    /// <summary>The back key, while the replay plays: a skip.</summary>
    public bool OnBackKey()
    {
        if (!IsPlaying) return false;
        Skip();
        return true;
    }

    /// <summary>Moves the playback on by a frame of real time; reads the skip key and sees a pause.</summary>
    public void Advance(float realDelta)
    {
        if (!IsPlaying) return;
        if (SkipPressed() || Time.GetScale(TimeLayer.Pause) == 0f)
        {
            End(skipped: true);
            return;
        }
        Elapsed += MathF.Max(0f, realDelta);
        if (Elapsed >= Duration + Hold)
        {
            End(skipped: false);
            return;
        }
        _overlay?.Animate(Elapsed);
    }

    // Space, the hold key or a pad's A; Esc and a pad's B come as the back key.
    private static bool SkipPressed()
    {
        var context = EngineContext.Current;
        var input = context.Get<InputState>();
        return input.KeyPressed(KeyCode.Space) || Core.Controls.Controls.Current.Bindings.Pressed(input, Core.Controls.ControlAction.Hold) ||
               context.Get<GamepadInput>().ButtonPressed(GamepadButton.A);
    }

    /// <summary>Writes the recorded poses for this moment of the playback (called last before the picture is drawn).</summary>
    public void Show()
    {
        if (!IsPlaying || _shown) return;
        var ring = _recorder.Ring!;
        var cast = _recorder.Cast;
        double time = _blow.Time + ReplayTimeline.OffsetAt(_startReal + MathF.Min(Elapsed, Duration));
        time = Math.Clamp(time, _from, _to);
        if (time < ShownTime) time = ShownTime;
        ShownTime = time;
        if (!ring.Find(time, out int a, out int b, out float w)) return;

        _shown = true;
        var objects = cast.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i];
            _savedFlags[i] = !t.IsDestroyed;
            if (!_savedFlags[i]) continue;
            _saved[i] = t.localPose;
            var position = Vector3.Lerp(ring.PositionAt(a, i), ring.PositionAt(b, i), w);
            var rotation = Quaternion.Slerp(ring.RotationAt(a, i), ring.RotationAt(b, i), w);
            t.ShowWorldPose(position, rotation);
        }
        int near = w < 0.5f ? a : b;
        var looks = cast.Looks;
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            if (look.IsDestroyed) continue;
            _savedLooks[i] = look.material;
            var recorded = ring.LookAt(near, i);
            if (!ReferenceEquals(recorded, _savedLooks[i])) look.material = recorded;
        }
        int bullets = Math.Min(ring.BulletCountAt(near), _ghosts.Count);
        for (int k = 0; k < bullets; k++) _ghosts.Place(k, ring.BulletPositionAt(near, k), ring.BulletRotationAt(near, k));
        _ghosts.ShowFirst(bullets);
        if (_camera is not null)
        {
            var (position, rotation) = ReplayOrbit.PoseAt(_focus, _side, Duration > 0f ? Elapsed / Duration : 1f);
            _camera.transform.SetPositionAndRotation(position, rotation);
        }
        PostBlowsUpTo(time);
        OnShown?.Invoke();
    }

    /// <summary>Puts the real poses and looks back (called right after the picture is drawn).</summary>
    public void PutBack()
    {
        if (!_shown) return;
        _shown = false;
        var cast = _recorder.Cast;
        var objects = cast.Objects;
        for (int i = objects.Count - 1; i >= 0; i--)
            if (_savedFlags[i] && !objects[i].IsDestroyed) objects[i].RestoreLocalPose(_saved[i]);
        var looks = cast.Looks;
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            if (look.IsDestroyed || ReferenceEquals(look.material, _savedLooks[i])) continue;
            look.material = _savedLooks[i];
        }
    }

    private void End(bool skipped)
    {
        if (!IsPlaying) return;
        PutBack();
        IsPlaying = false;
        EngineContext.Current.Get<BackKey>().Release(this);
        Core.Controls.Controls.Current.GiveKeys(this);
        _ghosts.HideAll();
        if (_camera is not null) _camera.enabled = false;
        _overlay?.Hide();
        ShowGame();
        _layer.Scale = 1f;
        OnEnd?.Invoke(skipped);
    }

    // The camera circles a point between the blow and the fighter, from the side the fighter swung from.
    private void Aim(PoseRing ring, ReplayCast cast)
    {
        var blowPoint = _blow.Point;
        var middle = blowPoint;
        if (cast.FighterMiddle >= 0 && ring.Find(_blow.Time, out int a, out _, out _)) middle = ring.PositionAt(a, cast.FighterMiddle);
        _focus = ReplayOrbit.FocusOf(blowPoint, middle);
        _side = blowPoint.X >= middle.X ? -1f : 1f;
    }

    private void PostBlowsUpTo(double time)
    {
        while (_nextBlow < _recorder.BlowCount)
        {
            var blow = _recorder.BlowAt(_nextBlow);
            if (blow.Time > time || blow.Time > _to) break;
            _nextBlow++;
            var struck = blow.Struck is { IsDestroyed: false } alive ? alive : null;
            EventAggregator.Post(this, _replayed.Set(blow.Point, blow.Speed, blow.Kind, blow.OnFighter, struck, blow.Kills, replayed: true));
        }
    }

    // The game's interface, its bullets in flight and its live particles would all show the present over the
    // past: they are put away for the replay and back afterwards, in the same order. The blows' own layer stays,
    // for the words of the blows played again.
    private void HideGame(ReplayCast cast)
    {
        var context = EngineContext.Current;
        var overlayCanvas = _overlay?.Canvas;
        _hiddenCanvases.Clear();
        var canvases = context.Get<UiWorld>().Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && !ReferenceEquals(c, overlayCanvas) && c.isRootCanvas && c.GetComponent<ShownInReplay>() is null)
                _hiddenCanvases.Add(c);
        }
        foreach (var c in _hiddenCanvases) c.enabled = false;

        _hiddenRenderers.Clear();
        foreach (var bullet in cast.Bullets)
        {
            if (bullet.IsDestroyed || !bullet.activeInHierarchy) continue;
            _scratch.Clear();
            bullet.GetComponentsInChildren(_scratch);
            foreach (var r in _scratch)
                if (r.enabled) _hiddenRenderers.Add(r);
        }
        _scratch.Clear();
        foreach (var r in _hiddenRenderers) r.enabled = false;

        _hiddenParticles.Clear();
        var particles = context.Get<RenderWorld>().ParticleSystems;
        for (int i = 0; i < particles.Count; i++)
            if (particles[i].particleCount > 0) _hiddenParticles.Add(particles[i]);
        foreach (var p in _hiddenParticles) p.enabled = false;
    }

    private void ShowGame()
    {
        foreach (var c in _hiddenCanvases)
            if (!c.IsDestroyed) c.enabled = true;
        _hiddenCanvases.Clear();
        foreach (var r in _hiddenRenderers)
            if (!r.IsDestroyed) r.enabled = true;
        _hiddenRenderers.Clear();
        foreach (var p in _hiddenParticles)
            if (!p.IsDestroyed) p.enabled = true;
        _hiddenParticles.Clear();
    }
}
