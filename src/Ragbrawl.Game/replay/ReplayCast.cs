using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Core.Replay;

/// <summary>
/// What a level's replay records, gathered once when the level begins: every rigid body of the fighter and the
/// level (each character's segments and root), the fighter's weapon models with their moving parts, every
/// character's body look, the pooled bullets and the game's camera. Objects come parents first, so poses written
/// in this order land where they were.
/// </summary>
public sealed class ReplayCast
{
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Animator> _animators = new(16);
    private readonly List<Transform> _below = new(32);
    private readonly List<Projectile> _projectiles = new(128);
    private readonly HashSet<Transform> _seen = new();

    /// <summary>The objects whose poses are recorded, parents first.</summary>
    public List<Transform> Objects { get; } = new(256);

    /// <summary>Each character's body look (the dead look is a swap of it).</summary>
    public List<BodyRenderer> Looks { get; } = new(8);

    /// <summary>Every pooled bullet, in flight or not.</summary>
    public List<GameObject> Bullets { get; } = new(128);

    /// <summary>The camera the game is seen through.</summary>
    public Transform? Camera { get; private set; }

    /// <summary>The place in <see cref="Objects"/> of the fighter's middle (its hips), or -1.</summary>
    public int FighterMiddle { get; private set; } = -1;

    public void Clear()
    {
        Objects.Clear();
        Looks.Clear();
        Bullets.Clear();
        Camera = null;
        FighterMiddle = -1;
        _seen.Clear();
    }

    /// <summary>
    /// Gathers the fighter's and the level's objects, the bullets under <paramref name="bulletRoot"/> and the camera;
    /// <paramref name="fighterMiddle"/> is the fighter's hips.
    /// </summary>
    public void Gather(GameObject? fighter, GameObject? level, GameObject? bulletRoot, Transform? camera, Transform? fighterMiddle = null)
    {
        Clear();
        AddBodies(fighter);
        AddBodies(level);
        if (fighter is not null) AddWeapons(fighter);
        AddLooks(fighter);
        AddLooks(level);
        if (bulletRoot is not null)
        {
            _projectiles.Clear();
            bulletRoot.GetComponentsInChildren(_projectiles, includeInactive: true);
            foreach (var p in _projectiles) Bullets.Add(p.gameObject);
            _projectiles.Clear();
        }
        Camera = camera;
        FighterMiddle = fighterMiddle is null ? -1 : Objects.IndexOf(fighterMiddle);
        _seen.Clear();
    }

    private void AddBodies(GameObject? root)
    {
        if (root is null) return;
        _bodies.Clear();
        root.GetComponentsInChildren(_bodies);
        foreach (var body in _bodies) Add(body.transform);
        _bodies.Clear();
    }

    // A weapon model is an animated object of its own below a limb; its parts move with its animation.
    private void AddWeapons(GameObject fighter)
    {
        _animators.Clear();
        fighter.GetComponentsInChildren(_animators);
        foreach (var animator in _animators)
        {
            var go = animator.gameObject;
            if (ReferenceEquals(go, fighter) || go.GetComponent<Rigidbody>() is not null) continue;
            _below.Clear();
            go.GetComponentsInChildren(_below);
            foreach (var t in _below) Add(t);
        }
        _animators.Clear();
        _below.Clear();
    }

    private void AddLooks(GameObject? root) => root?.GetComponentsInChildren(Looks);

    private void Add(Transform t)
    {
        if (_seen.Add(t)) Objects.Add(t);
    }
}
