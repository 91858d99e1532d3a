/*
 * Runs a weapon stand on a 0.02 s frame clock and checks that its spin is constant, turns about
 * the stand's own tilted axis and follows slow motion. Stand() sets the tilt and speed before the
 * object joins the scene, then the tests advance the host and read Angle.
 */
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;
using Core.Gameplay;

namespace Ragbrawl.Game.Tests.Assembly;

public sealed class WeaponStandRotateTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    private WeaponStandRotate Stand(float speed)
    {
        var go = new GameObject("Stand");
        // The 10 degree tilt tells a spin about the stand's own axis from one about the world's
        // vertical, which would swing its up vector.
        go.transform.localRotation = Rotation.Euler(0f, 0f, 10f);
        var spin = go.AddComponent<WeaponStandRotate>();
        spin._rotateSpeed = speed;
        _host.Scene.Add(go);
        return spin;
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(2f, 180f)]
    [InlineData(0.5f, 45f)]
    public void TheSpinIsSteadyAtSpeedTimesNinetyDegreesPerSecond(float speed, float degreesPerSecond)
    {
        var stand = Stand(speed);
        var angles = new List<float>();
        float last = 0f;
        for (int second = 0; second < 6; second++)
        {
            _host.Host.RunFor(1f);
            float now = stand.Angle;
            // Adding 360 before the modulo keeps a wrapped turn positive: from 180 to 0 gives 180,
            // not -180.
            float step = (now - last + 360f) % 360f;
            angles.Add(step);
            last = now;
        }
        // The same turn every second, late or early: it never speeds up.
        Assert.All(angles, a => Assert.Equal(degreesPerSecond, a, 2));
        // About its own vertical axis: the tilt it was authored with stays.
        var up = stand.transform.up;
        var authoredUp = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, Rotation.Euler(0f, 0f, 10f));
        Assert.True(System.Numerics.Vector3.Distance(authoredUp, up) < 1e-4f, $"{up}");
    }

    [Fact]
    public void SlowMotionSlowsTheSpin()
    {
        var stand = Stand(1f);
        SlowMotion.Of(EngineContext.Current).Set(0.5f);
        _host.Host.RunFor(1f);
        Assert.Equal(45f, stand.Angle, 2);
    }
}
