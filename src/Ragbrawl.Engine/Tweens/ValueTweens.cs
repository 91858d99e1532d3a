using System.Numerics;

namespace Ragbrawl.Engine.Tweens;

/// <summary>How a tween blends two values of one type (no boxing, no allocation).</summary>
internal interface ITweenMath<T>
{
    static abstract T Lerp(T from, T to, float t);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
}

internal readonly struct IntMath : ITweenMath<int>
{
    public static int Lerp(int from, int to, float t) => (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Slerp(from, to, t));
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}

/// <summary>A tween of a value reached through a getter and a setter; the start value is read when it starts.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore where TMath : struct, ITweenMath<T>
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal T End = default!;
    private T _start = default!;

    protected override void Begin() => _start = Getter!();

    protected override void Apply(float eased, int loop) => Setter!(TMath.Lerp(_start, End, eased));

    protected override void Clear()
    {
        Getter = null;
        Setter = null;
        End = default!;
        _start = default!;
    }
}

/// <summary>A fade: tweens only a colour's alpha, so a tint set meanwhile is kept.</summary>
internal sealed class AlphaTween : TweenCore
{
    internal Func<Color>? Getter;
    internal Action<Color>? Setter;
    internal float End;
    private float _start;

    protected override void Begin() => _start = Getter!().a;

    protected override void Apply(float eased, int loop)
    {
        Setter!(Getter!() with { a = _start + (End - _start) * eased });
    }

    protected override void Clear()
    {
        Getter = null;
        Setter = null;
    }
}

/// <summary>Typing: the end text's leading letters replace the start text's, one more at a time.</summary>
internal sealed class StringTween : TweenCore
{
    internal Func<string>? Getter;
    internal Action<string>? Setter;
    internal string End = "";
    private string[] _frames = [];
    private int _frameCount;

    protected override void Begin()
    {
        // Every partial text is made once here, so the running tween allocates nothing per frame.
        string start = Getter!() ?? "";
        int n = End.Length;
        _frameCount = n + 1;
        if (_frames.Length < _frameCount) _frames = new string[_frameCount];
        for (int i = 0; i <= n; i++)
            _frames[i] = i < start.Length ? string.Concat(End.AsSpan(0, i), start.AsSpan(i)) : End[..i];
    }

    protected override void Apply(float eased, int loop)
    {
        int letters = Math.Clamp((int)MathF.Round(eased * (_frameCount - 1), MidpointRounding.AwayFromZero), 0, _frameCount - 1);
        Setter!(_frames[letters]);
    }

    protected override void Clear()
    {
        Getter = null;
        Setter = null;
        End = "";
        Array.Clear(_frames);
        _frameCount = 0;
    }
}

/// <summary>A tween that only waits: delayed calls.</summary>
internal sealed class WaitTween : TweenCore
{
    internal override Ease DefaultEase => Ease.Linear;

    protected override void Apply(float eased, int loop) { }
}
