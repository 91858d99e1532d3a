using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.PlayerAssamble;

/// <summary>
/// The assembly machine in the scene: it slides the row of stands to the leg stands, the hand stands or the
/// final position, types the matching prompt on the board, and shows the choices on the display fighter.
/// </summary>
public sealed class PlayerAssambleView : Behaviour
{
    public const float BoardTextNormalizedTime = 0.5f;
    public const float StandsMoveDuration = 1.0f;

    /// <summary>The prompt for each point of the row, by point index.</summary>
    public static readonly IReadOnlyList<string> Prompts = ["CHOOSE\nLEGS", "CHOOSE\nHANDS", "TAP TO\nFIGHT"];

    /// <summary>The machine, its row of stands, the display fighter's weapon sets and the board.</summary>
    public sealed record Wiring
    {
        public GameObject? AssamblingMachine { get; init; }
        public GameObject? AllStands { get; init; }
        public PlayerHandsDescriptor? PlayerLeftHands { get; init; }
        public PlayerHandsDescriptor? PlayerRightHands { get; init; }
        public PlayerLegsDescriptor? PlayerLeftLegs { get; init; }
        public PlayerLegsDescriptor? PlayerRightLegs { get; init; }
        public AssamblingBoardView? AssamblingBoardView { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal GameObject? _assamblingMachine => Wired.AssamblingMachine;
    internal GameObject? _allStands => Wired.AllStands;
    internal List<float> _allStandsZMovePoints = new();
    internal PlayerHandsDescriptor? _playerLeftHands => Wired.PlayerLeftHands;
    internal PlayerHandsDescriptor? _playerRightHands => Wired.PlayerRightHands;
    internal PlayerLegsDescriptor? _playerLeftLegs => Wired.PlayerLeftLegs;
    internal PlayerLegsDescriptor? _playerRightLegs => Wired.PlayerRightLegs;
    internal AssamblingBoardView? _assamblingBoardView => Wired.AssamblingBoardView;

    private float _settlesAt = float.NegativeInfinity;

    /// <summary>Game seconds until the row of stands stops sliding (0 when it stands still).</summary>
    public float SecondsToSettle => MathF.Max(0f, _settlesAt - Time.GameTime);

    /// <summary>The point the row was last put at or sent to.</summary>
    public int CurrentPoint { get; private set; }

    /// <summary>
    /// Puts the row at once where its point now lies, after the points moved under it (more stands came): a slide
    /// still on its way to the old place stops, and the point's prompt is typed again.
    /// </summary>
    public void SettleAtCurrentPoint()
    {
        var stands = Required(_allStands, nameof(_allStands)).transform;
        bool sliding = Tween.Kill(stands) > 0;
        stands.localPosition = new Vector3(stands.localPosition.X, stands.localPosition.Y, _allStandsZMovePoints[CurrentPoint]);
        _settlesAt = float.NegativeInfinity;
        if (sliding) SetTextBoard(CurrentPoint);
    }

    /// <summary>Puts the row back at point 0 at once, then shows or hides the machine.</summary>
    public void SetVisible(bool value)
    {
        var stands = Required(_allStands, nameof(_allStands)).transform;
        stands.localPosition = new Vector3(0f, 0f, _allStandsZMovePoints[0]);
        CurrentPoint = 0;
        _settlesAt = float.NegativeInfinity;
        Required(_assamblingMachine, nameof(_assamblingMachine)).SetActive(value);
    }

    /// <summary>Slides the row to a point and types that point's prompt as the slide starts.</summary>
    public void AllStandsToPoint(int pointIndex)
    {
        float z = _allStandsZMovePoints[pointIndex];
        CurrentPoint = pointIndex;
        _settlesAt = Time.GameTime + StandsMoveDuration;
        Required(_allStands, nameof(_allStands)).transform.DOLocalMoveZ(z, StandsMoveDuration)
            .SetEase(Ease.InCubic)
            .OnStart(() => SetTextBoard(pointIndex));
    }

    public void SetTextBoard(int standIndex)
    {
        if (standIndex < 0 || standIndex >= Prompts.Count) return;
        Required(_assamblingBoardView, nameof(_assamblingBoardView)).SetText(Prompts[standIndex], BoardTextNormalizedTime);
    }

    public void OnLegPartsPrepared() => AllStandsToPoint(0);

    public void OnHandPartsPrepared() => AllStandsToPoint(1);

    public void OnPlayerAssambleComplete() => AllStandsToPoint(2);

    public void OnHandsPartChanged(HandParts handPart)
    {
        Required(_playerLeftHands, nameof(_playerLeftHands)).SetActiveHand(handPart);
        Required(_playerRightHands, nameof(_playerRightHands)).SetActiveHand(handPart);
    }

    public void OnLegsPartChanged(LegsParts legPart)
    {
        Required(_playerLeftLegs, nameof(_playerLeftLegs)).SetActiveLeg(legPart);
        Required(_playerRightLegs, nameof(_playerRightLegs)).SetActiveLeg(legPart);
    }

    // Missing scene wiring is a fault of the authored data: say which field, not a bare null reference.
    private T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{nameof(PlayerAssambleView)} on '{name}' has no {field}");
}
