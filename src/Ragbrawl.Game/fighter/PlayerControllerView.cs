using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>
/// The panel of the four drag handles. Every four-argument call takes left hand, right hand, left leg, right
/// leg, in that order, and applies each to the handle of that name.
/// </summary>
public class PlayerControllerView : Behaviour
{
    internal Camera? _gameCamera;
    internal BodyDragHandler? _leftHandHandler;
    internal BodyDragHandler? _rightHandHandler;
    internal BodyDragHandler? _leftLegHandler;
    internal BodyDragHandler? _rightLegHandler;

    public BodyDragHandler? LeftHandHandler => _leftHandHandler;
    public BodyDragHandler? RightHandHandler => _rightHandHandler;
    public BodyDragHandler? LeftLegHandler => _leftLegHandler;
    public BodyDragHandler? RightLegHandler => _rightLegHandler;

    public void RefreshHandlers()
    {
        _leftHandHandler?.Refresh();
        _rightHandHandler?.Refresh();
        _leftLegHandler?.Refresh();
        _rightLegHandler?.Refresh();
    }

    public void InitBodyPartsTargets(Transform leftHand, Transform rightHand, Transform leftLeg, Transform rightLeg)
    {
        _leftHandHandler?.InitTarget(leftHand);
        _rightHandHandler?.InitTarget(rightHand);
        _leftLegHandler?.InitTarget(leftLeg);
        _rightLegHandler?.InitTarget(rightLeg);
    }

    public void InitPosChangeAction(Action<Vector2> leftHand, Action<Vector2> rightHand, Action<Vector2> leftLeg, Action<Vector2> rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnHandlerPositionChangedEvent += leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnHandlerPositionChangedEvent += rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnHandlerPositionChangedEvent += leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnHandlerPositionChangedEvent += rightLeg;
    }

    public void InitOnBeginDragAction(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnBeginDragEvent += leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnBeginDragEvent += rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnBeginDragEvent += leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnBeginDragEvent += rightLeg;
    }

    public void InitOnEndDragAction(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnEndDragEvent += leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnEndDragEvent += rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnEndDragEvent += leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnEndDragEvent += rightLeg;
    }

    public void UnsubscribeChangePosActions(Action<Vector2> leftHand, Action<Vector2> rightHand, Action<Vector2> leftLeg, Action<Vector2> rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnHandlerPositionChangedEvent -= leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnHandlerPositionChangedEvent -= rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnHandlerPositionChangedEvent -= leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnHandlerPositionChangedEvent -= rightLeg;
    }

    public void UnsubscribeBeginDrag(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnBeginDragEvent -= leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnBeginDragEvent -= rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnBeginDragEvent -= leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnBeginDragEvent -= rightLeg;
    }

    public void UnsubscribeEndDrag(Action leftHand, Action rightHand, Action leftLeg, Action rightLeg)
    {
        if (_leftHandHandler is not null) _leftHandHandler.OnEndDragEvent -= leftHand;
        if (_rightHandHandler is not null) _rightHandHandler.OnEndDragEvent -= rightHand;
        if (_leftLegHandler is not null) _leftLegHandler.OnEndDragEvent -= leftLeg;
        if (_rightLegHandler is not null) _rightLegHandler.OnEndDragEvent -= rightLeg;
    }

    protected override void Awake() => InitHandlersCamera();

    protected override void FixedUpdate() => RefreshHandlers();

    private void InitHandlersCamera()
    {
        _leftHandHandler?.InitCamera(_gameCamera);
        _rightHandHandler?.InitCamera(_gameCamera);
        _leftLegHandler?.InitCamera(_gameCamera);
        _rightLegHandler?.InitCamera(_gameCamera);
    }
}
