using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// Level 1 teaches the drag. The first time its handles come up, an animated finger draws the drag from the
/// handle nearest the enemy into him under the caption "DRAG INTO HIM", and the enemy waits in guard until the
/// player takes a handle (or, if nobody does, for <see cref="LongestWait"/> of real time: a fighter nobody moves
/// still loses). The finger goes when the player's first blow lands. Once level 1 has been won the tutorial is
/// seen, kept in the preferences, and neither comes again.
/// </summary>
public sealed class DragTutorial : Behaviour
{
    public const string Caption = "DRAG INTO HIM";

    /// <summary>The caption for a player of the keys, and of a pad: the same stroke, said with their controls.</summary>
    public const string KeysCaption = "ENTER + ARROWS";
    public const string PadCaption = "A + STICK";
    public const int TutorialLevel = 1;

    /// <summary>Real seconds the enemy waits for a player who takes no handle.</summary>
    public const float LongestWait = 8f;

    /// <summary>Real seconds of one showing of the drag: press, pull, lift.</summary>
    public const float Loop = 1.5f;

    /// <summary>The lesson's pieces and the handle panel it points at.</summary>
    public sealed record Wiring
    {
        public GameObject? Hint { get; init; }
        public RectTransform? Finger { get; init; }

        /// <summary>The finger's parts, faded in and out together.</summary>
        public CanvasGroup? FingerGroup { get; init; }
        public Text? Caption { get; init; }
        public PlayerControllerView? Handles { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal GameObject? _hint => Wired.Hint;
    internal RectTransform? _finger => Wired.Finger;
    internal CanvasGroup? _fingerGroup => Wired.FingerGroup;
    internal Text? _caption => Wired.Caption;
    internal PlayerControllerView? _handles => Wired.Handles;

    private readonly EventHandler<BlowLanded> _onBlow;
    private readonly EventHandler<GameLevelEnd> _onLevelEnd;
    private readonly EventHandler<FightStartEvent> _onFightStart;
    private bool _taught;
    private bool _showing;
    private bool _holding;
    private float _since;
    private EnemyData? _enemy;

    public DragTutorial()
    {
        _onBlow = OnBlow;
        _onLevelEnd = OnLevelEnd;
        _onFightStart = OnFightStart;
    }

    /// <summary>Whether the finger and caption are on screen.</summary>
    public bool IsShowing => _showing;

    protected override void OnEnable()
    {
        EventAggregator.Subscribe(_onBlow);
        EventAggregator.Subscribe(_onLevelEnd);
        EventAggregator.Subscribe(_onFightStart);
        SetShown(false);
    }

    protected override void OnDisable()
    {
        EventAggregator.Unsubscribe(_onBlow);
        EventAggregator.Unsubscribe(_onLevelEnd);
        EventAggregator.Unsubscribe(_onFightStart);
        StopHolding();
        SetShown(false);
        // A level left before its first blow (lost, or quit to the lobby) teaches again next time.
        _taught = false;
    }

    protected override void Update()
    {
        bool handlesUp = _handles is not null && _handles.gameObject.activeInHierarchy;
        if (!_taught && handlesUp && ShouldTeach()) Begin();
        if (!handlesUp)
        {
            // Before the lesson the hold is the fight's start's; once taught, handles gone end it.
            if (_taught) StopHolding();
            SetShown(false);
            return;
        }
        if (_holding && (_handles!.Held is not null || Time.PlayTime - _since >= LongestWait)) StopHolding();
        if (_showing)
        {
            SayForDevice();
            Animate();
        }
    }

    private void SayForDevice()
    {
        if (_caption is null) return;
        string said = Core.Controls.Controls.Current.Device switch
        {
            Core.Controls.InputDevice.Keyboard => KeysCaption,
            Core.Controls.InputDevice.Gamepad => PadCaption,
            _ => Caption,
        };
        if (!ReferenceEquals(_caption.text, said)) _caption.text = said;
    }

    private static bool ShouldTeach() =>
        OnTutorialLevel() && (!ServiceLocator.TryResolve<Preferences>(out var preferences) || !preferences.TutorialSeen);

    private static bool OnTutorialLevel() =>
        ServiceLocator.TryResolve<Player>(out var player) && player.LevelProgression.CurrentLevel == TutorialLevel;

    private void Begin()
    {
        _enemy = FoughtEnemy();
        // Not yet in its fight (still on its way in): look again next frame.
        if (_enemy is null) return;
        _taught = true;
        _since = Time.PlayTime;
        Hold();
        SetShown(true);
    }

    // Held from the fight's start, before the enemy is in it: it comes in guard, not winding up a blow it
    // would then have to stand cocked over, "!" and all, through the lesson.
    private void OnFightStart(object? sender, FightStartEvent data)
    {
        if (_taught || !ShouldTeach()) return;
        Hold();
    }

    private void Hold()
    {
        _holding = true;
        FightPace.Current.HoldInGuard = true;
    }

    private void StopHolding()
    {
        if (!_holding) return;
        _holding = false;
        FightPace.Current.HoldInGuard = false;
    }

    private void OnBlow(object? sender, BlowLanded blow)
    {
        if (blow.OnFighter || blow.Replayed) return;
        StopHolding();
        SetShown(false);
    }

    private void OnLevelEnd(object? sender, GameLevelEnd data)
    {
        if (!OnTutorialLevel()) return;
        if (ServiceLocator.TryResolve<Preferences>(out var preferences)) preferences.TutorialSeen = true;
    }

    private void Animate()
    {
        if (_enemy is null || _enemy.IsDestroyed || _finger is null || _handles?.PlayerCamera is not { } camera) return;
        var enemy = camera.WorldToScreenPoint(UpperBody(_enemy));
        var to = new Vector2(enemy.X, enemy.Y);
        var handle = NearestHandle(to);
        if (handle is null) return;
        var from = handle.ScreenPoint;
        // Press on the handle, pull into him, lift off: a finger's path, eased so it reads as a person's stroke.
        float phase = (Time.PlayTime - _since) % Loop / Loop;
        float pull = Math.Clamp((phase - 0.2f) / 0.55f, 0f, 1f);
        pull = pull * pull * (3f - 2f * pull);
        _finger.screenPosition = Vector2.Lerp(from, to, pull);
        float alpha = phase < 0.1f ? phase / 0.1f : phase > 0.85f ? (1f - phase) / 0.15f : 1f;
        float press = phase is > 0.15f and < 0.8f ? 0.85f : 1f;
        _finger.transform.localScale = new Vector3(press, press, 1f);
        if (_fingerGroup is not null) _fingerGroup.alpha = Math.Clamp(alpha, 0f, 1f);
    }

    private BodyDragHandler? NearestHandle(Vector2 at)
    {
        BodyDragHandler? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var handle in (ReadOnlySpan<BodyDragHandler?>)[_handles!.LeftHandHandler, _handles.RightHandHandler, _handles.LeftLegHandler, _handles.RightLegHandler])
        {
            if (handle is null || !handle.isActiveAndEnabled) continue;
            float d = Vector2.Distance(handle.ScreenPoint, at);
            if (d >= bestDistance) continue;
            best = handle;
            bestDistance = d;
        }
        return best;
    }

    private static Vector3 UpperBody(EnemyData enemy) =>
        enemy.LifeSystem.HipsRigidbody is { } hips ? hips.position + Vector3.UnitY * 0.35f : enemy.transform.position + Vector3.UnitY;

    // The enemy of the fight under way: the one that may strike, nearest the fighter.
    private EnemyData? FoughtEnemy()
    {
        EnemyData? best = null;
        float bestDistance = float.PositiveInfinity;
        var fighter = gameObject.scene?.FindObjectOfType<PlayerData>();
        var from = fighter?.RagdollControllSystem?.HipsRigidbody?.position ?? Vector3.Zero;
        foreach (var enemy in gameObject.scene!.FindObjectsOfType<EnemyData>())
        {
            if (!enemy.LifeSystem.CanAttack) continue;
            float d = Vector3.Distance(enemy.transform.position, from);
            if (d >= bestDistance) continue;
            best = enemy;
            bestDistance = d;
        }
        return best;
    }

    private void SetShown(bool shown)
    {
        _showing = shown;
        _hint?.SetActive(shown);
    }
}
