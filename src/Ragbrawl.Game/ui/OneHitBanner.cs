using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Level;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// In a level where one blow decides each fight (several enemies), says so as each fight starts: "ONE HIT!" pops up
/// and fades, on real time.
/// </summary>
public sealed class OneHitBanner : Behaviour
{
    public const string Words = "ONE HIT!";

    /// <summary>Real seconds the banner stays.</summary>
    public const float Showing = 1.6f;

    /// <summary>The banner and its words.</summary>
    public sealed record Wiring
    {
        public Text? Label { get; init; }
        public GameObject? Banner { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Text? _label => Wired.Label;
    internal GameObject? _banner => Wired.Banner;

    private readonly EventHandler<FightStartEvent> _onFightStart;
    private float _shownAt = float.NegativeInfinity;

    public OneHitBanner() => _onFightStart = OnFightStart;

    /// <summary>Whether the banner is up now.</summary>
    public bool IsShowing => _banner is { activeSelf: true };

    protected override void OnEnable()
    {
        EventAggregator.Subscribe(_onFightStart);
        _banner?.SetActive(false);
    }

    protected override void OnDisable() => EventAggregator.Unsubscribe(_onFightStart);

    private void OnFightStart(object? sender, FightStartEvent data)
    {
        if (!ServiceLocator.TryResolve<LevelController>(out var levels) || levels.EnemiesCount <= 1) return;
        _shownAt = Time.PlayTime;
        _banner?.SetActive(true);
    }

    protected override void Update()
    {
        if (_banner is null || !_banner.activeSelf) return;
        float age = Time.PlayTime - _shownAt;
        if (age >= Showing)
        {
            _banner.SetActive(false);
            return;
        }
        // A quick pop, a hold, a fade.
        float pop = age < 0.15f ? 0.6f + age / 0.15f * 0.55f : age < 0.3f ? 1.15f - (age - 0.15f) / 0.15f * 0.15f : 1f;
        _banner.transform.localScale = new Vector3(pop, pop, 1f);
        if (_label is not null) _label.color = _label.color with { a = age > Showing - 0.4f ? (Showing - age) / 0.4f : 1f };
    }
}
