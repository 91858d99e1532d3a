using System.Numerics;
using Ragbrawl.Engine;

namespace Core.PlayerAssamble;

/// <summary>
/// Shows only the stands that stand in front of the machine: a stand that slides away from the middle shrinks
/// and goes, and one that slides in grows back. In a tall window the others are off the screen anyway; in a wide
/// one this keeps the hand stands out of sight until the legs are chosen, and the chosen row from sliding under
/// the controls. A stand that is gone takes no taps.
/// </summary>
public sealed class StandShowcase : Behaviour
{
    /// <summary>The stands it shows and the centre they turn about.</summary>
    public sealed record Wiring
    {
        /// <summary>The stands, each shown by its distance across from <see cref="_centre"/>.</summary>
        public List<Transform> Stands { get; init; } = new();
        /// <summary>The middle of the machine.</summary>
        public Transform? Centre { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<Transform> _stands => Wired.Stands;

    internal Transform? _centre => Wired.Centre;

    /// <summary>Full size up to this distance across (world units)...</summary>
    internal float _fullWithin = 1.6f;

    /// <summary>...and gone from this one.</summary>
    internal float _goneFrom = 2.2f;

    // By stand: the stands on show may be handed in again, fewer or more, after the first were measured.
    private readonly Dictionary<Transform, float> _restScale = new();

    protected override void Awake() => MeasureRestScales();

    /// <summary>
    /// Shows these stands from now on, at full size within <paramref name="fullWithin"/> and gone from
    /// <paramref name="goneFrom"/>; the ones it showed before and no longer does are left as they are.
    /// </summary>
    public void Set(float fullWithin, float goneFrom, IEnumerable<Transform> stands)
    {
        _fullWithin = fullWithin;
        _goneFrom = goneFrom;
        Wire(Wired with { Stands = stands.ToList() });
        MeasureRestScales();
        Show();
    }

    private void MeasureRestScales()
    {
        foreach (var stand in _stands)
            if (stand is not null) _restScale.TryAdd(stand, stand.localScale.X);
    }

    protected override void OnEnable() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (_centre is null) return;
        var right = _centre.right;
        var middle = _centre.position;
        for (int i = 0; i < _stands.Count; i++)
        {
            var stand = _stands[i];
            if (stand is null) continue;
            float across = MathF.Abs(Vector3.Dot(stand.position - middle, right));
            float t = Mathf.Clamp01((_goneFrom - across) / MathF.Max(1e-3f, _goneFrom - _fullWithin));
            float s = t * t * (3f - 2f * t) * _restScale.GetValueOrDefault(stand, 1f);
            bool shown = s > 0.02f;
            if (stand.gameObject.activeSelf != shown) stand.gameObject.SetActive(shown);
            if (shown && stand.localScale.X != s) stand.localScale = new Vector3(s, s, s);
        }
    }
}
