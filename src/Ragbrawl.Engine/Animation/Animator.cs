using System.Numerics;

namespace Ragbrawl.Engine.Animation;

/// <summary>
/// Plays a controller on the bones under its object (bones are found by the tracks' paths, once). Each frame
/// after Update it advances the current state on game time, takes at most one transition, and writes every
/// bone's local position and rotation: keyed values from the state's clip, the bind pose for the rest.
/// Switched off it leaves the bones alone (physics may move them); switched on again it writes the current
/// state's whole pose at once, or blends into it when a cross-fade was asked for while it was off. Parameters and the current state belong to this animator, not the controller.
/// </summary>
public sealed class Animator : Behaviour
{
    internal AnimatorController? _controller;

    [Cloning.NotCloned] internal int _slot = -1;
    private AnimatorController? _bound;
    private Transform[] _bones = [];
    private Vector3[] _restPositions = [];
    private Quaternion[] _restRotations = [];
    private int[][] _trackOfBone = [];
    private Vector3[] _fromPositions = [];
    private Quaternion[] _fromRotations = [];
    private int[] _ints = [];
    private bool[] _triggers = [];
    private int _state = -1;
    private double _stateTime;
    private int _endsReported;
    private bool _holdTime;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fading;
    private bool _fadeOnEnable;
    private bool _warnedNoController;

    /// <summary>How fast the current state plays, on top of its own speed: 0 holds the pose where it is.</summary>
    public float speed = 1f;

    /// <summary>The clip the current state plays, if it has one.</summary>
    public AnimationClip? currentClip => EnsureBound() ? _bound!.States[_state].Clip : null;

    /// <summary>Seconds into the current loop of the current state's clip.</summary>
    public float clipTime
    {
        get
        {
            if (!EnsureBound()) return 0f;
            var state = _bound!.States[_state];
            var clip = state.Clip;
            if (clip is null || clip.length <= 0f) return 0f;
            return state.Loop ? (float)(_stateTime % clip.length) : (float)Math.Min(_stateTime, clip.length);
        }
    }

    /// <summary>Called with a state's name each time it plays to its end (every loop of a looping state).</summary>
    public event Action<string>? OnStateEnd;

    /// <summary>The shared controller; setting another one binds the bones again and starts its default state.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = null;
            if (isActiveAndEnabled && EnsureBound()) WritePose();
        }
    }

    public string currentStateName => EnsureBound() ? _bound!.States[_state].Name : "";

    /// <summary>Plays of the current state so far: 0.5 halfway through the first, 1 at its end, 1.5 halfway through a second loop.</summary>
    public float normalizedTime => EnsureBound() ? (float)NormalizedTime() : 0f;

    public bool IsInTransition => _fading;

    public bool IsInState(string stateName) => EnsureBound() && _bound!.States[_state].Name == stateName;

    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is int i and >= 0) _triggers[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is int i and >= 0) _triggers[i] = false;
    }

    public void SetInteger(string name, int value)
    {
        if (Parameter(name, AnimatorParameterType.Int) is int i and >= 0) _ints[i] = value;
    }

    public int GetInteger(string name) => Parameter(name, AnimatorParameterType.Int) is int i and >= 0 ? _ints[i] : 0;

    /// <summary>Switches to a state at once, without blending, from <paramref name="normalizedTime"/> (0: its start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        int index = StateNamed(stateName, "Play");
        if (index < 0) return;
        Enter(index, 0f);
        var clip = _bound!.States[index].Clip;
        _stateTime = clip is null ? 0.0 : Math.Max(0f, normalizedTime) * (double)clip.length;
        _endsReported = normalizedTime >= 1f && !_bound.States[index].Loop ? 1 : (int)Math.Floor(Math.Max(0f, normalizedTime));
        _holdTime = true;
    }

    /// <summary>Switches to a state, blending from the bones' present pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        int index = StateNamed(stateName, "CrossFade");
        if (index < 0) return;
        Enter(index, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);
        _holdTime = true;
        // Asked while switched off (the body is with physics): switching on blends from where the bones lie.
        _fadeOnEnable = _fading && !isActiveAndEnabled;
    }

    /// <summary>Finds the bones again and takes their present local poses as the bind pose (after changing the skeleton).</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    internal override void EngineAwake() => EnsureBound();

    internal override void EngineEnable()
    {
        gameObject.scene?.Context.Get<AnimationSystem>().Add(this);
        // Back from physics: stand exactly in the current state's pose, no blend from where the bones fell,
        // unless a cross-fade was asked for while switched off.
        if (!_fadeOnEnable) _fading = false;
        _fadeOnEnable = false;
        if (EnsureBound()) WritePose();
    }

    internal override void EngineDisable() => gameObject.scene?.Context.Get<AnimationSystem>().Remove(this);

    internal override void EngineDestroy() => EngineDisable();

    /// <summary>One frame: advance, maybe transition, write the pose, then report a state that reached its end.</summary>
    internal void Tick(float dt)
    {
        if (!EnsureBound()) return;
        var state = _bound!.States[_state];
        if (_holdTime) _holdTime = false;
        else
        {
            _stateTime += (double)dt * state.Speed * speed;
            if (_fading) _fadeElapsed += dt;
        }

        double normalized = NormalizedTime();
        int ends = state.Loop ? (int)Math.Floor(normalized) : normalized >= 1.0 ? 1 : 0;
        string? ended = null;
        if (ends > _endsReported)
        {
            _endsReported = ends;
            ended = state.Name;
        }

        if (FindTransition(normalized) is { } t)
        {
            if (t.Trigger >= 0) _triggers[t.Trigger] = false;
            Enter(t.To, t.Duration);
        }

        WritePose();

        if (ended is not null && OnStateEnd is { } handler)
        {
            try
            {
                handler(ended);
            }
            catch (Exception e)
            {
                gameObject.scene?.Context.Logs.Exception(e, $"OnStateEnd of animator on '{name}'");
            }
        }
    }

    private AnimatorTransition? FindTransition(double normalized)
    {
        var c = _bound!;
        foreach (var t in c.AnyStateTransitions)
        {
            // Without a trigger to use up, an any-state transition would restart its own state every frame.
            if (t.To == _state && t.Trigger < 0) continue;
            if (Holds(t, normalized)) return t;
        }
        foreach (var t in c.FromState[_state])
            if (Holds(t, normalized)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t, double normalized)
    {
        if (t.Trigger >= 0 && !_triggers[t.Trigger]) return false;
        if (t.ExitTime is { } exit && normalized + 1e-6 < exit) return false;
        foreach (var c in t.Conditions)
            if (!c.Holds(_ints[c.Parameter])) return false;
        return true;
    }

    private void Enter(int state, float fade)
    {
        if (fade > 0f)
        {
            // Blend from what the bones show now, which also covers a fade that interrupts another.
            for (int i = 0; i < _bones.Length; i++)
            {
                _fromPositions[i] = _bones[i].localPosition;
                _fromRotations[i] = _bones[i].localRotation;
            }
            _fading = true;
            _fadeDuration = fade;
            _fadeElapsed = 0f;
        }
        else _fading = false;
        _state = state;
        _stateTime = 0.0;
        _endsReported = 0;
    }

    private double NormalizedTime()
    {
        var clip = _bound!.States[_state].Clip;
        if (clip is null || clip.length <= 0f) return 1.0;
        return _stateTime / clip.length;
    }

    private void WritePose()
    {
        var state = _bound!.States[_state];
        var clip = state.Clip;
        var tracks = _trackOfBone[_state];
        float time = 0f;
        if (clip is not null && clip.length > 0f)
            time = state.Loop ? (float)(_stateTime % clip.length) : (float)Math.Min(_stateTime, clip.length);

        float weight = 1f;
        if (_fading)
        {
            weight = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            if (weight >= 1f) _fading = false;
        }

        for (int i = 0; i < _bones.Length; i++)
        {
            var position = _restPositions[i];
            var rotation = _restRotations[i];
            int track = tracks[i];
            if (track >= 0)
            {
                var keys = clip!.Track(track);
                if (keys.HasPosition) position = keys.SamplePosition(time);
                if (keys.HasRotation) rotation = keys.SampleRotation(time);
            }
            if (weight < 1f)
            {
                position = Vector3.Lerp(_fromPositions[i], position, weight);
                rotation = Quaternion.Slerp(_fromRotations[i], rotation, weight);
            }
            _bones[i].SetLocalPositionAndRotation(position, rotation);
        }
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        int i = _bound!.ParameterIndex(name);
        if (i < 0 || _bound.Parameters[i].Type != type)
        {
            Log.Error($"Animator on '{this.name}': controller '{_bound.name}' has no {(type == AnimatorParameterType.Trigger ? "trigger" : "int")} parameter '{name}'");
            return -1;
        }
        return i;
    }

    private int StateNamed(string stateName, string call)
    {
        if (!EnsureBound()) return -1;
        int index = _bound!.StateIndex(stateName);
        if (index < 0) Log.Error($"Animator on '{name}': {call}: controller '{_bound.name}' has no state '{stateName}'");
        return index;
    }

    /// <summary>Finds the bones for the controller once; false (and one message) without a controller.</summary>
    private bool EnsureBound()
    {
        if (_bound is not null && ReferenceEquals(_bound, _controller)) return true;
        var c = _controller;
        if (c is null)
        {
            if (!_warnedNoController && IsAttached)
            {
                _warnedNoController = true;
                Log.Error($"Animator on '{name}' has no controller");
            }
            return false;
        }
        if (!IsAttached) return false;

        var root = transform;
        var paths = new List<string>();
        var bones = new List<Transform>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var missing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in c.States)
        {
            if (state.Clip is null) continue;
            foreach (var track in state.Clip.tracks)
            {
                if (index.ContainsKey(track.Path) || missing.Contains(track.Path)) continue;
                var bone = root.Find(track.Path);
                if (bone is null)
                {
                    missing.Add(track.Path);
                    Log.Error($"Animator on '{name}': clip '{state.Clip.name}' animates '{track.Path}', which is not under '{name}'");
                    continue;
                }
                index[track.Path] = bones.Count;
                paths.Add(track.Path);
                bones.Add(bone);
            }
        }

        _bones = bones.ToArray();
        _restPositions = _bones.Select(b => b.localPosition).ToArray();
        _restRotations = _bones.Select(b => b.localRotation).ToArray();
        _fromPositions = new Vector3[_bones.Length];
        _fromRotations = new Quaternion[_bones.Length];
        _trackOfBone = new int[c.States.Count][];
        for (int s = 0; s < c.States.Count; s++)
        {
            var map = new int[_bones.Length];
            Array.Fill(map, -1);
            var clip = c.States[s].Clip;
            if (clip is not null)
                for (int t = 0; t < clip.tracks.Count; t++)
                    if (index.TryGetValue(clip.tracks[t].Path, out int b)) map[b] = t;
            _trackOfBone[s] = map;
        }
        _ints = c.Parameters.Select(p => p.DefaultValue).ToArray();
        _triggers = new bool[c.Parameters.Count];
        _bound = c;
        _fading = false;
        Enter(c.DefaultState, 0f);
        _holdTime = true;
        return true;
    }
}
