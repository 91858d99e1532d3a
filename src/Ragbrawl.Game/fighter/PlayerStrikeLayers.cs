using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// When the fighter's blows hurt. Its striking colliders (the limbs' ends and the weapons fitted to them) are
/// authored on "PlayerAttack"; during ragdoll control only the limb the player drags hurts: from its handle taken
/// until a moment after it is let go. A limp body nobody touches must not knock down an enemy that lunges into its
/// hanging hands (a fighter left alone has to be beaten), and the other limbs flailing as the body is hauled about
/// are no blows: a hit is aimed. Quiet, they sit on "Default": still solid, still able to be struck, harmless.
/// </summary>
public sealed class PlayerStrikeLayers : Component
{
    public const string StrikeLayerName = "PlayerAttack";
    /// <summary>How long the body still hurts after the last handle is let go: a thrown swing still lands.</summary>
    public const float StrikeAfterRelease = 0.6f;
    private const int HarmlessLayer = 0;

    private readonly List<Collider> _found = new();
    private readonly List<GameObject> _striking = new();
    private Transform? _limb;
    private readonly Action _releaseWindowOver;
    private bool _inControl;
    private int _held;
    private float _lastRelease;
    private bool _dead;

    public PlayerStrikeLayers() => _releaseWindowOver = ReleaseWindowOver;

    /// <summary>Whether the striking colliders are on the layer that hurts enemies (as authored).</summary>
    public bool IsLive { get; private set; } = true;

    /// <summary>Ragdoll control begins: harmless until a handle is taken.</summary>
    public void BeginControl()
    {
        _inControl = true;
        _held = 0;
        SetLive(false);
    }

    /// <summary>Ragdoll control ends: the body hurts as authored again (a pose or a leap can strike), unless it died.</summary>
    public void EndControl()
    {
        _inControl = false;
        _held = 0;
        _limb = null;
        SetLive(!_dead);
    }

    /// <summary>The fighter has died: its death fall strikes nobody, not even an enemy lunging into it.</summary>
    public void Die()
    {
        _dead = true;
        SetLive(false);
    }

    /// <summary>A handle is taken: its limb, <paramref name="limb"/> (its striking end and the weapon on it), hurts.</summary>
    public void HandleTaken(Transform limb)
    {
        _held++;
        _limb = limb;
        SetLive(true);
    }

    public void HandleLetGo()
    {
        if (_held > 0) _held--;
        _lastRelease = Time.GameTime;
        Tween.DelayedCall(StrikeAfterRelease, _releaseWindowOver).SetLink(gameObject);
    }

    // Every release schedules one of these and none is cancelled: only the one that comes a full window after the
    // last release, with no handle held, quiets the body.
    private void ReleaseWindowOver()
    {
        if (_inControl && _held == 0 && Time.GameTime - _lastRelease >= StrikeAfterRelease - 1e-3f) SetLive(false);
    }

    /// <summary>
    /// Live: the striking colliders hurt, only those of the limb last taken while ragdoll control lasts, all of them
    /// outside it; quiet: none does.
    /// </summary>
    public void SetLive(bool live)
    {
        int strikeLayer = LayerMask.NameToLayer(StrikeLayerName);
        if (strikeLayer < 0) return;
        // Taken when they go quiet, so weapons fitted since the last exchange are among them.
        if (!live && IsLive) Collect(strikeLayer);
        var only = live && _inControl ? _limb : null;
        foreach (var go in _striking)
            go.layer = live && (only is null || go.transform == only || go.transform.IsChildOf(only)) ? strikeLayer : HarmlessLayer;
        IsLive = live;
    }

    // Kept, never cleared: going quiet while one limb is live must not forget the others, quiet already.
    private void Collect(int strikeLayer)
    {
        _found.Clear();
        gameObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var collider in _found)
        {
            var go = collider.gameObject;
            if (go.layer == strikeLayer && !_striking.Contains(go)) _striking.Add(go);
        }
        _found.Clear();
    }
}
