using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Core.Gameplay;

/// <summary>
/// Shows every blow before it can land. The enemy's fight poses mark where a blow winds up ("WindUp"), where it is
/// cocked ("Cocked"), where it lands ("Strike") and where the limb is harmless again ("Recover"). From the wind-up
/// the striking limb and the body glow red and a "!" shows over the head; the pose holds cocked until the cue has
/// been up for <see cref="MinWindUpGame"/> of game time and <see cref="MinWindUpReal"/> of real time, whichever
/// is longer, and until <see cref="FightPace"/> lets blows go; only then is it thrown, and only while thrown do
/// the limbs hurt. No wind-up begins while the handles are down: the cue always starts where the player can
/// answer it. Poses without marks are left as they are.
/// </summary>
public sealed class EnemyBlowTelegraph : Behaviour
{
    public const string WindUpMarkName = "WindUp";
    public const string CockedMarkName = "Cocked";
    public const string StrikeMarkName = "Strike";
    public const string RecoverMarkName = "Recover";

    /// <summary>The least game time a blow is shown coming.</summary>
    public const float MinWindUpGame = 0.6f;

    /// <summary>The least real time a blow is shown coming.</summary>
    public const float MinWindUpReal = 1.0f;

    private const float HeadRoom = 1.45f;

    /// <summary>How far the "!"'s middle stands over the health bar's, in world units (the glyph is about half a unit tall).</summary>
    private const float MarkOverBar = 0.42f;

    private Transform? _lifeBar;
    private static readonly Color LimbGlow = new(1f, 0.12f, 0.08f, 0.55f);
    private static readonly Color BodyGlow = new(1f, 0.15f, 0.1f, 0.2f);
    private static readonly Color Thrown = new(1f, 0.1f, 0.05f, 0.85f);

    internal EnemyLifeSystem _lifeSystem = null!;
    internal Animator _animator = null!;
    internal BodyRenderer? _body;

    /// <summary>The "!" over the head, shown while a blow is coming.</summary>
    internal GameObject? _mark;

    /// <summary>What the mark floats above.</summary>
    internal Transform? _head;

    private AnimationClip? _clip;
    private float _windUp, _cocked, _strike, _recover;
    private float _cueSinceGame = float.NaN, _cueSinceReal = float.NaN;
    private float _lastTime;
    private bool _released;
    private bool _cueShown;
    private bool _armed;

    /// <summary>Whether a blow is being shown coming now (the cue is up).</summary>
    public bool IsWindingUp => _cueShown && !_released;

    /// <summary>Whether a blow is on its way and the limbs hurt.</summary>
    public bool IsThrowing => _armed;


    /// <summary>How long, in real seconds, the last blow let go had been shown coming.</summary>
    public float LastShownReal { get; private set; }

    /// <summary>How long, in game seconds, the last blow let go had been shown coming.</summary>
    public float LastShownGame { get; private set; }

    protected override void Update()
    {
        if (!Follow())
        {
            Quiet();
            return;
        }
        float t = _animator.clipTime;
        if (t + 1e-4f < _lastTime) BeginLoop();
        _lastTime = t;

        var pace = FightPace.Current;
        float now = Time.PlayTime;
        if (t < _windUp)
        {
            // In guard. It winds nothing up while the player cannot answer (the handles are down: the fighter is
            // posing, or knocked down), nor while the tutorial asks it to wait for the player's first move.
            SetCue(false);
            Arm(false);
            _animator.speed = pace.HoldInGuard ? SpeedToReach(t, _windUp - 1e-3f) : 1f;
            return;
        }
        if (float.IsNaN(_cueSinceReal))
        {
            _cueSinceReal = now;
            _cueSinceGame = Time.GameTime;
        }
        if (!_released)
        {
            SetCue(true);
            Arm(false);
            bool shownLongEnough = Time.GameTime - _cueSinceGame >= MinWindUpGame - 1e-4f && now - _cueSinceReal >= MinWindUpReal - 1e-4f;
            if (shownLongEnough && pace.MayRelease(now) && t >= _cocked - 1e-3f)
            {
                _released = true;
                LastShownReal = now - _cueSinceReal;
                LastShownGame = Time.GameTime - _cueSinceGame;
            }
            else
            {
                _animator.speed = SpeedToReach(t, _cocked);
                Glow(false);
                return;
            }
        }
        // The blow itself travels at a real-time pace, as the player's limbs do: slow motion slows the wind-up a
        // player reads, not the strike that answers it.
        float scale = Time.TimeScale;
        _animator.speed = t < _strike && scale > 0f ? MathF.Min(1f / scale, 4f) : 1f;
        bool thrown = t < _recover;
        // The first second after the handles appear is the player's, even for a blow already on its way.
        Arm(thrown && pace.MayRelease(now));
        SetCue(thrown);
        if (thrown) Glow(true);
    }

    protected override void OnDisable() => Quiet();

    /// <summary>The marks of the pose playing now; false outside a marked pose or outside the fight.</summary>
    private bool Follow()
    {
        if (!_lifeSystem.CanAttack || !_animator.isActiveAndEnabled) return false;
        var clip = _animator.currentClip;
        if (clip is null) return false;
        if (ReferenceEquals(clip, _clip)) return true;
        if (!clip.TryGetMark(WindUpMarkName, out var windUp) || !clip.TryGetMark(CockedMarkName, out var cocked) ||
            !clip.TryGetMark(RecoverMarkName, out var recover))
            return false;
        _clip = clip;
        _armed = false;
        _windUp = windUp.Time;
        _cocked = cocked.Time;
        _recover = recover.Time;
        _strike = clip.TryGetMark(StrikeMarkName, out var strike) ? strike.Time : cocked.Time;
        FindLimb(cocked.Bone);
        BeginLoop();
        // Into a fight the enemy comes winding up: its first blow of an exchange is shown from the moment it arrives,
        // and the guard's pause comes between blows.
        // Not while it is asked to wait in guard.
        if (_animator.clipTime < _windUp && clip.length > 0f && !FightPace.Current.HoldInGuard)
            _animator.Play(_animator.currentStateName, _windUp / clip.length);
        _lastTime = _animator.clipTime;
        return true;
    }

    private void BeginLoop()
    {
        _released = false;
        _cueSinceReal = _cueSinceGame = float.NaN;
    }

    // Slows the clip so that it stops exactly on the moment, never past it.
    private float SpeedToReach(float t, float moment)
    {
        float dt = Time.DeltaTime;
        if (t >= moment || dt <= 0f) return 0f;
        return MathF.Min(1f, (moment - t) / dt);
    }

    // Each striking limb's renderers, found once: a pose change must not look them up again.
    private readonly Dictionary<string, MeshRenderer[]> _limbsByBone = new(StringComparer.Ordinal);
    private MeshRenderer[] _limbRenderers = [];

    private void FindLimb(string? bone)
    {
        if (bone is null)
        {
            _limbRenderers = [];
            return;
        }
        if (_limbsByBone.TryGetValue(bone, out var found))
        {
            _limbRenderers = found;
            return;
        }
        var list = new List<MeshRenderer>(8);
        if (_animator.transform.Find(bone) is { } limb)
        {
            // The striking end and the segment it hangs from: a fist and its forearm, a foot and its shin.
            Collect(limb, list);
            if (limb.parent is { } parent) Collect(parent, list);
        }
        _limbRenderers = list.ToArray();
        _limbsByBone[bone] = _limbRenderers;
    }

    private static void Collect(Transform segment, List<MeshRenderer> into)
    {
        into.AddRange(segment.gameObject.GetComponents<MeshRenderer>());
        for (int i = 0; i < segment.childCount; i++)
        {
            var child = segment.GetChild(i);
            // Only what draws the segment itself, not the next segment down.
            if (child.GetComponent<Rigidbody>() is null) into.AddRange(child.gameObject.GetComponents<MeshRenderer>());
        }
    }

    private void Glow(bool thrown)
    {
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.RealTime * MathF.PI * 8f);
        _body?.SetTint(BodyGlow with { a = BodyGlow.a * (0.6f + 0.4f * pulse) });
        var limb = thrown ? Thrown : LimbGlow with { a = LimbGlow.a * (0.7f + 0.3f * pulse) };
        foreach (var r in _limbRenderers) r.tint = limb;
    }

    private void SetCue(bool on)
    {
        if (on == _cueShown) return;
        _cueShown = on;
        _mark?.SetActive(on);
        if (on) return;
        _body?.SetTint(Color.clear);
        foreach (var r in _limbRenderers) r.tint = Color.clear;
    }

    private void Arm(bool armed) => _armed = armed;

    // Before every physics step, so a fight that began since the last update (its limbs put on the attack layer)
    // never meets the fighter with a blow it has not shown.
    protected override void FixedUpdate()
    {
        if (!_lifeSystem.CanAttack || !Follow()) return;
        int want = _armed ? _attackLayer : 0;
        if (_lifeSystem.StrikingLimb(0).gameObject.layer != want) _lifeSystem.ArmLimbs(_armed);
    }

    protected override void Awake() => _attackLayer = LayerMask.NameToLayer(EnemyLifeSystem.EnemyAttackLayerName);

    // Every pose's striking limb is found before the first fight, so that a pose change in one never allocates.
    protected override void Start()
    {
        if (_animator.controller is not { } controller) return;
        foreach (var state in controller.States)
            if (state.Clip is { } clip && clip.TryGetMark(CockedMarkName, out var cocked)) FindLimb(cocked.Bone);
        _limbRenderers = [];
    }

    private int _attackLayer;

    private void Quiet()
    {
        if (_animator is not null && _animator.speed != 1f) _animator.speed = 1f;
        SetCue(false);
        _armed = false;
        _clip = null;
        BeginLoop();
    }

    protected override void LateUpdate()
    {
        if (!_cueShown || _mark is null || _head is null) return;
        // Over the head, and clear above the health bar when there is one: a red "!" on the red bar would not read.
        var over = _head.position + Vector3.UnitY * (HeadRoom * 0.25f);
        _lifeBar ??= GetComponent<EnemyData>()?.LifeView?.transform;
        if (_lifeBar is { } bar && bar.position.Y + MarkOverBar > over.Y) over.Y = bar.position.Y + MarkOverBar;
        _mark.transform.position = over;
        _mark.transform.rotation = CameraFacing.Of(this);
    }
}
