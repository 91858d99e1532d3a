/*
 * Blow events start flashes and the frame update fades them, both working on one fixed array of
 * slots in which a null body marks a free slot. OnBlow picks a slot and paints the full tint,
 * Update lowers it, and End puts the saved tint back and frees the slot. Disabling ends the
 * running flashes at once, since the fade relies on Update.
 */
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Feedback;

/// <summary>
/// The struck body flashes white for a tenth of a second of real time (so a hit-stop does not hold it), then
/// takes back the tint it had. A few bodies can flash at once; a body struck again while flashing starts over.
/// </summary>
public sealed class BodyFlash : Behaviour
{
    public const float Duration = 0.1f;
    public const float Peak = 0.85f;
    private const int Slots = 4;

    private readonly Flash[] _flashes = new Flash[Slots];
    private readonly EventHandler<BlowLanded> _onBlow;
    private int _next;

    public BodyFlash() => _onBlow = OnBlow;

    /// <summary>Whether <paramref name="body"/> is flashing now.</summary>
    public bool IsFlashing(BodyRenderer body)
    {
        foreach (ref readonly var f in _flashes.AsSpan())
            if (ReferenceEquals(f.Body, body) && f.Left > 0f) return true;
        return false;
    }

    protected override void OnEnable() => EventAggregator.Subscribe(_onBlow);

    protected override void OnDisable()
    {
        EventAggregator.Unsubscribe(_onBlow);
        for (int i = 0; i < _flashes.Length; i++) End(ref _flashes[i]);
    }

    private void OnBlow(object? sender, BlowLanded blow)
    {
        if (ReducedMotion.On || BodyOf(blow.Struck) is not { } body) return;
        int slot = -1;
        // A body already in a slot keeps it, so its saved tint survives a repeat hit.
        for (int i = 0; i < _flashes.Length; i++)
            if (ReferenceEquals(_flashes[i].Body, body)) slot = i;
        if (slot < 0)
        {
            slot = _next;
            _next = (_next + 1) % Slots;
            // Slots are taken in turn: a fifth body struck while four flash takes the slot claimed
            // longest ago, whose body must get its tint back first.
            End(ref _flashes[slot]);
            // Read before SetTint below, or the flash's own white would be saved and later
            // restored.
            _flashes[slot].Before = body.renderers.Count > 0 && body.renderers[0] is { } first ? first.tint : Color.clear;
        }
        _flashes[slot].Body = body;
        _flashes[slot].Left = Duration;
        body.SetTint(Color.white.WithAlpha(Peak));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _flashes.Length; i++)
        {
            ref var f = ref _flashes[i];
            if (f.Body is null) continue;
            // A destroyed body only frees its slot; its tint is not touched.
            if (f.Body.IsDestroyed)
            {
                f = default;
                continue;
            }
            f.Left -= dt;
            // The alpha falls linearly: with 0.05 s left it is 0.85 * 0.05 / 0.1 = 0.425.
            if (f.Left <= 0f) End(ref f);
            else f.Body.SetTint(Color.white.WithAlpha(Peak * f.Left / Duration));
        }
    }

    private static void End(ref Flash f)
    {
        if (f.Body is { IsDestroyed: false } body) body.SetTint(f.Before);
        f = default;
    }

    /// <summary>
    /// Null, for a struck object with neither life system, means no flash.
    /// </summary>
    private static BodyRenderer? BodyOf(GameObject? struck)
    {
        if (struck is null || struck.IsDestroyed) return null;
        if (struck.GetComponent<EnemyLifeSystem>() is { } enemy) return enemy._skinnedMeshRenderer;
        if (struck.GetComponent<PlayerLifeSystem>() is { } fighter) return fighter._skinnedMeshRenderer;
        return null;
    }

    private struct Flash
    {
        public BodyRenderer? Body;
        public float Left;
        public Color Before;
    }
}
