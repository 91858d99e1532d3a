using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>
/// Plays a pointer script into the input queue, one step per frame: tests and the built-in player press
/// through it exactly as a finger would. Each step takes whole frames: a press or a release one frame, a move
/// over n frames one frame per move, a tap one frame (press and release in the same frame), a wait n frames.
/// </summary>
public sealed class ScriptedPointer : IContextBound
{
    private readonly Queue<Step> _steps = new();
    private InputState? _input;
    private Vector2 _position;
    private Vector2 _moveFrom;
    private int _stepFrame;

    public void Bind(EngineContext context)
    {
        _input = context.Get<InputState>();
        // Before the input state applies the queue.
        context.Loop.Add(FramePhase.Input, InputState.InputOrder - 100, Advance);
    }

    /// <summary>Events are marked as touches (true) or as the mouse (false).</summary>
    public bool AsTouch { get; set; }

    /// <summary>True when every queued step has been played.</summary>
    public bool IsIdle => _steps.Count == 0;

    public bool IsHeld { get; private set; }

    public Vector2 Position => _position;

    public ScriptedPointer PressAt(Vector2 position)
    {
        _steps.Enqueue(new Step(StepKind.Press, position, 1));
        return this;
    }

    /// <summary>Moves in a straight line to <paramref name="position"/> over <paramref name="frames"/> frames.</summary>
    public ScriptedPointer MoveTo(Vector2 position, int frames = 1)
    {
        _steps.Enqueue(new Step(StepKind.Move, position, Math.Max(1, frames)));
        return this;
    }

    public ScriptedPointer Release()
    {
        _steps.Enqueue(new Step(StepKind.Release, default, 1));
        return this;
    }

    /// <summary>A press and a release within one frame.</summary>
    public ScriptedPointer Tap(Vector2 position)
    {
        _steps.Enqueue(new Step(StepKind.Tap, position, 1));
        return this;
    }

    public ScriptedPointer Wait(int frames)
    {
        if (frames > 0) _steps.Enqueue(new Step(StepKind.Wait, default, frames));
        return this;
    }

    /// <summary>Drops the rest of the script (a held pointer stays held).</summary>
    public void Cancel()
    {
        _steps.Clear();
        _stepFrame = 0;
    }

    private void Advance()
    {
        if (_steps.Count == 0 || _input is null) return;
        var source = AsTouch ? PointerSource.Touch : PointerSource.Mouse;
        var step = _steps.Peek();
        switch (step.Kind)
        {
            case StepKind.Press:
                _position = step.Position;
                _input.Press(_position, source);
                IsHeld = true;
                _steps.Dequeue();
                break;
            case StepKind.Release:
                _input.Release(_position, source);
                IsHeld = false;
                _steps.Dequeue();
                break;
            case StepKind.Tap:
                _position = step.Position;
                _input.Press(_position, source);
                _input.Release(_position, source);
                IsHeld = false;
                _steps.Dequeue();
                break;
            case StepKind.Move:
                if (_stepFrame == 0) _moveFrom = _position;
                _stepFrame++;
                _position = _stepFrame >= step.Frames ? step.Position : Vector2.Lerp(_moveFrom, step.Position, (float)_stepFrame / step.Frames);
                if (_stepFrame >= step.Frames)
                {
                    _stepFrame = 0;
                    _steps.Dequeue();
                }
                _input.Move(_position, source);
                break;
            case StepKind.Wait:
                _stepFrame++;
                if (_stepFrame >= step.Frames)
                {
                    _stepFrame = 0;
                    _steps.Dequeue();
                }
                break;
        }
    }

    private enum StepKind
    {
        Press,
        Move,
        Release,
        Tap,
        Wait,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position, int Frames);
}
