using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// The fighter's striking colliders: the limbs' ends and the weapons fitted to them, authored on "PlayerAttack".
/// During ragdoll control they hurt only while the player is moving the body. A limp body nobody touches must
/// not knock down an enemy that lunges into its hanging hands: a fighter left alone has to be beaten.
/// Switched off, they sit on "Default": still solid, still able to be struck, harmless.
/// </summary>
public sealed class PlayerStrikeLayers : Component
{
    public const string StrikeLayerName = "PlayerAttack";
    private const int HarmlessLayer = 0;

    private readonly List<Collider> _found = new();
    private readonly List<GameObject> _striking = new();

    /// <summary>Whether the striking colliders are on the layer that hurts enemies (as authored).</summary>
    public bool IsLive { get; private set; } = true;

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
