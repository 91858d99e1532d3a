using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// When the fighter's blows hurt. Its striking colliders (the limbs' ends and the weapons fitted to them) are
/// authored on "PlayerAttack"; during ragdoll control they hurt only while the player is moving the body: from a
/// handle taken until a moment after the last one is let go. A limp body nobody touches must not knock down an
/// enemy that lunges into its hanging hands: a fighter left alone has to be beaten. Quiet, they sit on "Default":
/// still solid, still able to be struck, harmless.
/// </summary>
public sealed class PlayerStrikeLayers : Component
{
    public const string StrikeLayerName = "PlayerAttack";
    /// <summary>How long the body still hurts after the last handle is let go: a thrown swing still lands.</summary>
    public const float StrikeAfterRelease = 0.6f;
    private const int HarmlessLayer = 0;

    private readonly List<Collider> _found = new();
    private readonly List<GameObject> _striking = new();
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
        SetLive(!_dead);
    }

    /// <summary>The fighter has died: its death fall strikes nobody, not even an enemy lunging into it.</summary>
    public void Die()
    {
        _dead = true;
        SetLive(false);
    }

    public void HandleTaken()
    {
        _held++;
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

    public void SetLive(bool live)
    {
        if (live == IsLive) return;
        int strikeLayer = LayerMask.NameToLayer(StrikeLayerName);
        if (strikeLayer < 0) return;
        // Taken when they go quiet, so weapons fitted since the last exchange are among them.
        if (!live) Collect(strikeLayer);
        int layer = live ? strikeLayer : HarmlessLayer;
        foreach (var go in _striking) go.layer = layer;
        IsLive = live;
    }

    private void Collect(int strikeLayer)
    {
        _found.Clear();
        _striking.Clear();
        gameObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var collider in _found)
        {
            var go = collider.gameObject;
            if (go.layer == strikeLayer && !_striking.Contains(go)) _striking.Add(go);
        }
        _found.Clear();
    }
}
