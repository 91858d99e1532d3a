using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// A fading shake of the follow camera's offset: x and y only, then back to zero. One per owner, its callbacks
/// made once, so a shake allocates nothing. The shake is linked to the camera, not the owner: a level cleared
/// during it still gets the offset back to zero. One shake runs at a time, whoever started it: a new one takes
/// over from the one running, so hits in quick succession restart the shake rather than two of them writing
/// the offset in turn, frame by frame, which reads as a blur.
/// </summary>
public sealed class CameraShake
{
    private readonly float _duration;
    private readonly float _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Action _push;
    private readonly Action _end;
    private Vector3 _offset;
    private CameraFollow? _camera;

    public CameraShake(float duration, float strength, int vibrato, float randomness)
    {
        _duration = duration;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = randomness;
        _get = () => _offset;
        _set = v => _offset = v;
        _push = () => _camera?.SetShakeOffset(_offset);
        _end = () => _camera?.SetShakeOffset(Vector3.Zero);
    }

    /// <summary>Shakes <paramref name="camera"/>; none does nothing.</summary>
    public void Shake(CameraFollow? camera)
    {
        // A calmer screen: the camera keeps still.
        if (camera is null || Core.Feedback.ReducedMotion.On) return;
        var running = EngineContext.Current.Get<RunningShake>();
        running.Tween.Kill();
        _camera = camera;
        _offset = Vector3.Zero;
        running.Tween = Tween.Shake(_get, _set, _duration, _strength, _vibrato, _randomness, fadeOut: true, ignoreZ: true)
            .OnUpdate(_push)
            .OnComplete(_end)
            .SetLink(camera.gameObject);
    }

    /// <summary>The shake running now in this context, whichever side started it.</summary>
    private sealed class RunningShake
    {
        public Tween Tween;
    }
}
