using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Core.Gameplay;

/// <summary>
/// Shows every blow before it can land. The enemy's fight poses mark where a blow winds up ("WindUp"), where it is
/// cocked ("Cocked"), where it lands ("Strike") and where the limb is harmless again ("Recover"). From the wind-up
/// the striking limb and the body glow red and a "!" shows over the head; the pose holds cocked until the cue has
/// been up for <see cref="MinWindUpGame"/> of game time and <see cref="MinWindUpReal"/> of real time, whichever
/// is longer, and until <see cref="FightPace"/> lets blows go; only then is it thrown, and only while thrown do
/// the limbs hurt. A pose waits in guard, short of its wind-up mark, while the handles are down (the fighter posing,
/// running in or knocked down) and while the tutorial holds it: every wind-up is shown to a player who can answer
/// it. Poses without marks are left as they are. A blow that opens a combination says so with "!!" until its next
/// blow winds up; a block held up between blows shows a shield over the head and a cool glow on the body, which
/// flashes when a blow is turned aside. That blow is answered (once the handles allow a wind-up) with a counter
/// wound up and thrown from behind the block: the shield beside the "!" until the counter has struck.
/// </summary>
/// <remarks>
/// The phases and their rules are <see cref="BlowMachine"/>'s; this component reads the frame for it and applies
/// what it asks to the animator, the "!" and the renderers.
/// </remarks>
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

    /// <summary>How far either side of the middle the "!" and the shield stand when both show, in world units.</summary>
    private const float SideBySide = 0.34f;

    private Transform? _lifeBar;
    private static readonly Color LimbGlow = new(1f, 0.12f, 0.08f, 0.55f);
    private static readonly Color BodyGlow = new(1f, 0.15f, 0.1f, 0.2f);
    private static readonly Color Thrown = new(1f, 0.1f, 0.05f, 0.85f);
    private static readonly Color BlockGlow = new(0.35f, 0.7f, 1f, 0.35f);
    private static readonly Color BlockFlash = new(0.85f, 0.95f, 1f, 0.75f);

    /// <summary>What the cue says over a blow that another follows, and over the last.</summary>
    public const string ComboText = "!!";
    public const string OneBlowText = "!";

    // How long a turned-aside blow lights the block up, in real seconds.
    private const float FlashTime = 0.2f;

    /// <summary>The life it reads, the animator it paces, the body that glows, and the "!" with the head it floats over.</summary>
    public sealed record Wiring
    {
        public EnemyLifeSystem LifeSystem { get; init; } = null!;
        public Animator Animator { get; init; } = null!;
        public BodyRenderer? Body { get; init; }
        /// <summary>The "!" over the head, shown while a blow is coming.</summary>
        public GameObject? Mark { get; init; }
        /// <summary>What the mark floats above.</summary>
        public Transform? Head { get; init; }
        /// <summary>The mark's words: "!" for one blow, "!!" for a combination.</summary>
        public Text? MarkText { get; init; }
        /// <summary>The shield over the head, shown while a block is up.</summary>
        public GameObject? BlockMark { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal EnemyLifeSystem _lifeSystem => Wired.LifeSystem;
    internal Animator _animator => Wired.Animator;
    internal BodyRenderer? _body => Wired.Body;

    internal GameObject? _mark => Wired.Mark;

    internal Transform? _head => Wired.Head;

    /// <summary>How this enemy paces its blows; the default is its poses as authored.</summary>
    public BlowPace Pace { get; private set; }

    /// <summary>
    /// Paces this enemy's blows as <paramref name="pace"/> says from its next step on. What is left to chance rolls
    /// dice seeded from the game's random numbers, so a seeded run plays the same.
    /// </summary>
    public void SetPace(in BlowPace pace)
    {
        Pace = pace;
        if (pace.Rolls && _state.Dice == 0) _state = _state with { Dice = (uint)Rng.Range(1, int.MaxValue) };
    }

    // The marked pose followed, and its marks; none outside one.
    private AnimationClip? _clip;
    private BlowMarks _marks;
    private BlowState _state;
    private BlowShow _shown = BlowShow.Quiet;
    private float _blockMetSeen = float.NegativeInfinity;
    private int _attackLayer;

    /// <summary>Whether a blow is being shown coming now (the cue is up).</summary>
    public bool IsWindingUp => _state.IsWindingUp;

    /// <summary>Whether a blow is on its way and the limbs hurt.</summary>
    public bool IsThrowing => _shown.Armed;

    /// <summary>Whether a block is up: a blow from the front is turned aside.</summary>
    public bool IsBlocking => _shown.Block;

    /// <summary>Whether the cue says a combination: another blow follows the one coming.</summary>
    public bool IsCombination => _shown.Combo;

    /// <summary>Where the blow of the pose playing stands.</summary>
    public BlowPhase Phase => _state.Phase;

    /// <summary>How long, in real seconds, the last blow let go had been shown coming.</summary>
    public float LastShownReal => _state.LastShownReal;

    /// <summary>How long, in game seconds, the last blow let go had been shown coming.</summary>
    public float LastShownGame => _state.LastShownGame;

    protected override void Awake() => _attackLayer = LayerMask.NameToLayer(EnemyLifeSystem.EnemyAttackLayerName);

    // Every pose's striking limb is found before the first fight, so that a pose change in one never allocates.
    protected override void Start()
    {
        if (_animator.controller is not { } controller) return;
        foreach (var state in controller.States)
            if (state.Clip is { } clip && clip.TryGetMark(CockedMarkName, out var cocked)) FindLimb(cocked.Bone);
        _limbRenderers = [];
    }

    // The step runs once a frame, here: the animator advances after the updates on this frame's delta, at the speed
    // the step sets. The fixed steps only read what it armed.
    protected override void Update()
    {
        var clip = MarkedPose(out var marks);
        Apply(clip is null ? BlowFrame.NoPose : ReadFrame(clip, marks), clip);
    }

    protected override void OnDisable() => Apply(BlowFrame.NoPose, null);

    // Before every physics step, so a fight that began since the last update (its limbs put on the attack layer)
    // never meets the fighter with a blow it has not shown.
    protected override void FixedUpdate()
    {
        if (MarkedPose(out _) is not { } clip) return;
        // A pose begun since the last update has shown nothing yet.
        bool armed = ReferenceEquals(clip, _clip) && _shown.Armed;
        int want = armed ? _attackLayer : 0;
        if (_lifeSystem.StrikingLimb(0).gameObject.layer != want) _lifeSystem.ArmLimbs(armed);
    }

    protected override void LateUpdate()
    {
        if (_head is null) return;
        // A counter winds up behind its block: the shield and the "!" stand side by side.
        float side = _shown.Cue && _shown.Block ? SideBySide : 0f;
        if (_shown.Cue && _mark is not null) OverHead(_mark.transform, side);
        if (_shown.Block && Wired.BlockMark is { } block) OverHead(block.transform, -side);
    }

    private void OverHead(Transform mark, float side)
    {
        // Over the head, and clear above the health bar when there is one: a red "!" on the red bar would not read.
        var over = _head!.position + Vector3.UnitY * (HeadRoom * 0.25f);
        _lifeBar ??= GetComponent<EnemyData>()?.LifeView?.transform;
        if (_lifeBar is { } bar && bar.position.Y + MarkOverBar > over.Y) over.Y = bar.position.Y + MarkOverBar;
        var facing = CameraFacing.Of(this);
        mark.position = over + Vector3.Transform(Vector3.UnitX, facing) * side;
        mark.rotation = facing;
    }

    /// <summary>The marked pose playing in the fight, and its marks; none outside the fight or a marked pose.</summary>
    private AnimationClip? MarkedPose(out BlowMarks marks)
    {
        marks = _marks;
        if (!_lifeSystem.CanAttack || !_animator.isActiveAndEnabled) return null;
        var clip = _animator.currentClip;
        if (clip is null) return null;
        if (ReferenceEquals(clip, _clip)) return clip;
        return BlowMarks.TryRead(clip, out marks) ? clip : null;
    }

    private BlowFrame ReadFrame(AnimationClip clip, in BlowMarks marks)
    {
        var seen = ReferenceEquals(clip, _clip) ? PoseSeen.Same : PoseSeen.Started;
        var pace = FightPace.Current;
        float now = Time.PlayTime;
        // A blow turned aside since the last step: the block is answered.
        float turnedAside = _lifeSystem.LastTurnedAside;
        bool blockMet = turnedAside > _blockMetSeen;
        _blockMetSeen = turnedAside;
        return new BlowFrame(seen, marks, clip.length, _animator.clipTime, Time.GameTime, now, Time.DeltaTime,
            Time.TimeScale, pace.HoldInGuard, pace.MayRelease(now), pace.MayWindUp(now), Pace, blockMet);
    }

    // The one place the machine's verdicts reach the animator and the renderers.
    private void Apply(in BlowFrame frame, AnimationClip? clip)
    {
        if (frame.Pose == PoseSeen.Started) FindLimb(frame.Marks.StrikingBone);
        _clip = clip;
        _marks = frame.Marks;
        (_state, var show) = BlowMachine.Step(_state, frame);
        if (show.Jump != BlowJump.None && clip is not null)
            _animator.Play(_animator.currentStateName, frame.Marks.WindUp / clip.length);
        if (_animator is not null) _animator.speed = show.AnimatorSpeed;
        if (show.Cue != _shown.Cue)
        {
            _mark?.SetActive(show.Cue);
            if (!show.Cue) ClearTint();
        }
        if (show.Combo != _shown.Combo && Wired.MarkText is { } words) words.text = show.Combo ? ComboText : OneBlowText;
        if (show.Block != _shown.Block)
        {
            Wired.BlockMark?.SetActive(show.Block);
            if (!show.Block) _body?.SetTint(Color.clear);
        }
        // Faced as the enemy faces now: it turns to the fighter when it gets up or closes in.
        if (show.Block || _lifeSystem.Blocking) _lifeSystem.HoldBlock(show.Block, transform.forward);
        if (show.Glow != BlowGlow.None) Glow(show.Glow == BlowGlow.Thrown);
        if (show.Block) GlowBlock();
        _shown = show;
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

    private void GlowBlock()
    {
        bool flash = Time.PlayTime - _lifeSystem.LastTurnedAside < FlashTime;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.RealTime * MathF.PI * 3f);
        _body?.SetTint(flash ? BlockFlash : BlockGlow with { a = BlockGlow.a * (0.7f + 0.3f * pulse) });
    }

    private void ClearTint()
    {
        _body?.SetTint(Color.clear);
        foreach (var r in _limbRenderers) r.tint = Color.clear;
    }
}
