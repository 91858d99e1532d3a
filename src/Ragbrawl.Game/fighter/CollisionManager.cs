using System.Numerics;
using Core;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Engine;

/// <summary>
/// The scene's one collision dispatcher: it takes every hit the fighter's and the enemies' body parts post and
/// lets one through at a time, to the callback the current fight registered for that side. The gate closes when
/// a hit is handed over and opens again when its handler calls <see cref="ResetFlag"/>. Fighter and enemy hits
/// share the one gate, so a strike and a counter-strike in the same step never both land.
/// </summary>
public sealed class CollisionManager : Behaviour
{
    private bool _isCollision;

    /// <summary>What an accepted fighter hit is handed to; none while the fighter takes no hits.</summary>
    public Action<Vector3, PlayerBodyPart>? PlayerCollisionAction { get; private set; }

    /// <summary>What an accepted enemy hit is handed to; the enemy that entered its fight last owns it.</summary>
    public Action<Vector3, EnemyBodyPart>? EnemyCollisionAction { get; private set; }

    /// <summary>True while an accepted hit is being handled.</summary>
    public bool IsCollision => _isCollision;

    // One instance per run: it lives in the engine context, so a second host starts without one.
    private static CollisionManager? _collisionManagerInstance => ContextSingleton<CollisionManager>.Instance;

    /// <summary>The live dispatcher of this run, or none before one was placed in the scene.</summary>
    public static CollisionManager? Instance => _collisionManagerInstance;

    /// <summary>Registers the fighter's hit handler; none clears the slot.</summary>
    public static void InitPlayerCollisionActions(Action<Vector3, PlayerBodyPart>? action)
    {
        if (Require(nameof(InitPlayerCollisionActions)) is { } manager) manager.PlayerCollisionAction = action;
    }

    /// <summary>Registers an enemy's hit handler; none clears the slot.</summary>
    public static void InitEnemyCollisionActions(Action<Vector3, EnemyBodyPart>? action)
    {
        if (Require(nameof(InitEnemyCollisionActions)) is { } manager) manager.EnemyCollisionAction = action;
    }

    /// <summary>Opens the gate for the next hit.</summary>
    public static void ResetFlag()
    {
        if (Require(nameof(ResetFlag)) is { } manager) manager._isCollision = false;
    }

    protected override void Awake()
    {
        if (!ContextSingleton<CollisionManager>.Offer(this))
        {
            Destroy(gameObject);
            return;
        }
        EventAggregator.Subscribe<PlayerCollisionEvent>(OnPlayerCollisionHandler);
        EventAggregator.Subscribe<EnemyCollisionEvent>(OnEnemyCollisionHandler);
    }

    protected override void OnDestroy()
    {
        // Only the instance is subscribed; a level cleared with it lets the next scene place a fresh one.
        if (!ReferenceEquals(_collisionManagerInstance, this)) return;
        EventAggregator.Unsubscribe<PlayerCollisionEvent>(OnPlayerCollisionHandler);
        EventAggregator.Unsubscribe<EnemyCollisionEvent>(OnEnemyCollisionHandler);
        ContextSingleton<CollisionManager>.Clear(this);
    }

    private void OnPlayerCollisionHandler(object? sender, PlayerCollisionEvent e)
    {
        if (_isCollision) return;
        var action = PlayerCollisionAction;
        if (action is null || e.BodyPart is null)
        {
            // Closing the gate with nobody to open it again would block every later hit on both sides.
            Dropped(action is null ? "Player collision dropped: no player collision action" : "Player collision dropped: no body part");
            return;
        }
        _isCollision = true;
        try
        {
            action(e.CollisionPoint, e.BodyPart);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the player collision action");
            _isCollision = false;
        }
    }

    private void OnEnemyCollisionHandler(object? sender, EnemyCollisionEvent e)
    {
        if (_isCollision) return;
        var action = EnemyCollisionAction;
        if (action is null || e.BodyPart is null)
        {
            Dropped(action is null ? "Enemy collision dropped: no enemy collision action" : "Enemy collision dropped: no body part");
            return;
        }
        _isCollision = true;
        try
        {
            action(e.CollisionPoint, e.BodyPart);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the enemy collision action");
            _isCollision = false;
        }
    }

    // Limbs brush waiting enemies many times a second between fights: say so once per kind, not per contact.
    private readonly HashSet<string> _droppedSaid = new(StringComparer.Ordinal);

    private void Dropped(string why)
    {
        if (_droppedSaid.Add(why)) Log.Info(why + " (said once)");
    }

    private static CollisionManager? Require(string operation)
    {
        var manager = _collisionManagerInstance;
        if (manager is null) Log.Error("CollisionManager." + operation + ": no CollisionManager in the scene");
        return manager;
    }
}
