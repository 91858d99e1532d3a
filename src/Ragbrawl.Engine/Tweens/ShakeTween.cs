using System.Numerics;

namespace Ragbrawl.Engine.Tweens;

/// <summary>
/// A shake around the value it starts from: straight runs between random points, each direction turned from
/// the opposite of the last by at most the randomness angle, shrinking to nothing when it fades out. It ends
/// exactly where it began.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal Func<Vector3>? Getter;
    internal Action<Vector3>? Setter;
    internal Vector3 Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool FadeOut;
    internal bool IgnoreZ;
    private Vector3 _origin;
    private Vector3[] _points = [];
    private int _count;

    // Vibrations are evenly spaced in time; an ease would bunch them up.
    internal override Ease DefaultEase => Ease.Linear;

    protected override void Begin()
    {
        _origin = Getter!();
        var random = Manager.Random;
        _count = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        if (_points.Length < _count) _points = new Vector3[_count];

        var direction = RandomDirection(random);
        float spread = Math.Clamp(Randomness, 0f, 180f) * Rotation.Deg2Rad;
        for (int i = 0; i < _count - 1; i++)
        {
            if (i > 0) direction = Turn(-direction, random.Range(-spread, spread), random);
            float decay = FadeOut ? 1f - i / (float)(_count - 1) : 1f;
            _points[i] = direction * Strength * decay;
        }
        _points[_count - 1] = Vector3.Zero;
    }

    protected override void Apply(float eased, int loop)
    {
        if (eased >= 1f)
        {
            Setter!(_origin);
            return;
        }
        float along = Math.Max(0f, eased) * _count;
        int segment = Math.Min((int)along, _count - 1);
        var from = segment == 0 ? Vector3.Zero : _points[segment - 1];
        Setter!(_origin + Vector3.Lerp(from, _points[segment], along - segment));
    }

    private Vector3 RandomDirection(Diagnostics.RandomSource random)
    {
        float angle = random.Range(0f, 2f * MathF.PI);
        if (IgnoreZ) return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        float z = random.Range(-1f, 1f);
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private Vector3 Turn(Vector3 direction, float radians, Diagnostics.RandomSource random)
    {
        if (IgnoreZ)
        {
            float c = MathF.Cos(radians), s = MathF.Sin(radians);
            return new Vector3(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c, 0f);
        }
        // Turn about a random axis square to the direction.
        var axis = Vector3.Cross(direction, RandomDirection(random));
        if (axis.LengthSquared() < 1e-8f) return direction;
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians));
    }

    protected override void Clear()
    {
        Getter = null;
        Setter = null;
    }
}
