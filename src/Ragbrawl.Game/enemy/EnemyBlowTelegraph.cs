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
/// the limbs hurt. Poses without marks are left as they are.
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

    private readonly List<MeshRenderer> _limbRenderers = new(8);
    private AnimationClip? _clip;
    private Transform? _limb;
    private float _windUp, _cocked, _recover;
    private float _cueSinceGame = float.NaN, _cueSinceReal = float.NaN;
    private float _lastTime;
    private bool _released;
    private bool _cueShown;
    private bool _armed;

    /// <summary>Whether a blow is being shown coming now (the cue is up).</summary>
    public bool IsWindingUp => _cueShown && !_released;

    /// <summary>Whether a blow is on its way and the limbs hurt.</summary>
    public bool IsThrowing => _armed;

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
        float now = Time.RealTime;
        if (t < _windUp)
        {
            // In guard. The tutorial's wait keeps it there: it winds nothing up until the player has moved.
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
            if (shownLongEnough && pace.MayRelease(now) && t >= _cocked - 1e-3f) _released = true;
            else
            {
                _animator.speed = SpeedToReach(t, _cocked);
                Glow(false);
                return;
            }
        }
        _animator.speed = 1f;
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
        FindLimb(cocked.Bone);
        BeginLoop();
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

    private void FindLimb(string? bone)
    {
        _limbRenderers.Clear();
        _limb = bone is null ? null : _animator.transform.Find(bone);
        if (_limb is null) return;
        // The striking end and the segment it hangs from: a fist and its forearm, a foot and its shin.
        Collect(_limb);
        if (_limb.parent is { } parent) Collect(parent);
    }

    private void Collect(Transform segment)
    {
        foreach (var r in segment.gameObject.GetComponents<MeshRenderer>()) _limbRenderers.Add(r);
        for (int i = 0; i < segment.childCount; i++)
        {
            var child = segment.GetChild(i);
            // Only what draws the segment itself, not the next segment down.
            if (child.GetComponent<Rigidbody>() is null)
                foreach (var r in child.gameObject.GetComponents<MeshRenderer>()) _limbRenderers.Add(r);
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
        _mark.transform.position = _head.position + Vector3.UnitY * (HeadRoom * 0.25f);
        _mark.transform.rotation = Quaternion.Identity;
    }
}
