/*
 * Tests an enemy's life from start-up to death: which contacts count, how a strike takes 20 life
 * and turns the body into a ragdoll, how the enemy gets up again, and how its health bar follows.
 * A test spawns a copy of the template, runs a frame so that it starts up, and usually calls
 * EnterFight before striking. Throw strikes through physics, while Report posts the collision
 * event itself; both reach the enemy through the collision manager's enemy slot. Handlers on the
 * life system's events fill a journal in the order they are raised, and the tests compare it with
 * the expected sequence.
 */
using System.Numerics;
using Configuration;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Enemy;

/// <summary>Enemies built by the content's builder, struck through physics and the collision manager.</summary>
public sealed class EnemyLifeTests : IDisposable
{
    /// <summary>
    /// At 5 units a second a thrown ball covers 0.05 in one frame, less than its radius of 0.08.
    /// </summary>
    private const float Frame = 0.01f;
    private readonly TestHost _host = new(frameTime: Frame);
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the host exists when
    /// the template is built, but the configuration is not registered yet.
    /// </summary>
    private readonly EnemyTemplate _template = EnemyBuilder.Build();
    private readonly List<string> _journal = new();

    public EnemyLifeTests()
    {
        // What start-up provides before any enemy exists.
        ServiceLocator.Register(new GameConfiguration());
        // EnterFight puts the enemy's handler into this manager's slot, and the tests read its
        // Instance, so it has to be in the scene before a fight begins.
        _host.Scene.Add(new GameObject("Collisions")).AddComponent<CollisionManager>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only places the copy. The caller runs a frame afterwards, before it relies on anything set
    /// at start-up.
    /// </summary>
    private EnemyData Spawn(float x, float z = 0f) =>
        EngineObject.Instantiate(_template.Root, new Vector3(x, 0f, z), Quaternion.Identity).GetComponent<EnemyData>()!;

    private void AddFloor(float top = 0f, string layer = GameLayers.Floor)
    {
        var floor = new GameObject("Floor") { layer = GameLayers.IndexOf(layer) };
        // The box is 1 high, so its centre lies half a unit under the wanted surface: a top of
        // -0.4 puts the centre at -0.9.
        floor.transform.position = new Vector3(0f, top - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        _host.Scene.Add(floor);
    }

    /// <summary>What the fight state does on entry: strikable, striking, and owner of the enemy slot.</summary>
    private static void EnterFight(EnemyData enemy)
    {
        enemy.LifeSystem.Invulnerability(false);
        enemy.LifeSystem.AttackPosibility(true);
        // The slot holds one enemy's handler, and the death test expects it to be null once the
        // enemy has died.
        CollisionManager.InitEnemyCollisionActions(enemy.LifeSystem.OnCollision);
    }

    /// <summary>
    /// Subscribe after any set-up call to SetHP that should stay out of the journal, because SetHP
    /// raises OnHPChanged too.
    /// </summary>
    private void Record(EnemyData enemy, string who = "")
    {
        var life = enemy.LifeSystem;
        life.OnHPChanged += hp => _journal.Add(who + "hp " + hp);
        life.OnTakeDamage += () => _journal.Add(who + "damage");
        life.OnDie += () => _journal.Add(who + "die");
    }

    /// <summary>
    /// Single throws when no part or more than one has the name, so a wrong segment name fails here
    /// and not as a missed strike.
    /// </summary>
    private static EnemyBodyPart Part(EnemyData enemy, string segment) =>
        enemy.LifeSystem._enemyBodyParts.Single(p => p.name == segment);

    /// <summary>A ball on <paramref name="layer"/> flying at the segment from its left.</summary>
    private GameObject Throw(EnemyData enemy, string segment, string layer = GameLayers.PlayerAttack)
    {
        var target = Part(enemy, segment).PartRigidbody.worldCenterOfMass;
        var ball = new GameObject("Fist") { layer = GameLayers.IndexOf(layer) };
        // Starting 0.5 to the left at 5 units a second, the ball would reach the centre of mass in
        // 0.1 seconds, well within the 0.3 seconds the tests run. Without gravity it flies level.
        ball.transform.position = target - new Vector3(0.5f, 0f, 0f);
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 0.5f;
        ball.AddComponent<SphereCollider>().radius = 0.08f;
        _host.Scene.Add(ball);
        body.velocity = new Vector3(5f, 0f, 0f);
        return ball;
    }

    /// <summary>A strike as a body part reports it, straight onto the bus.</summary>
    private static void Report(EnemyBodyPart part, Vector3 point) =>
        EventAggregator.Post(part, new EnemyCollisionEvent { BodyPart = part, CollisionPoint = point });

    [Fact]
    public void AtStartUpEveryPartCanBeStruckButTheLimbsDoNotStrike()
    {
        var enemy = Spawn(3f);
        _host.Host.RunFrame();

        var life = enemy.LifeSystem;
        Assert.Equal(_template.Parts.Count, life._enemyBodyParts.Count);
        Assert.All(life._enemyBodyParts, p =>
        {
            Assert.True(p.IsReady);
            Assert.Equal(GameLayers.PlayerAttackLayer, p.PlayerLayer);
            Assert.False(p.PartRigidbody.useGravity);
            Assert.True(p.PartRigidbody.isKinematic);
        });
        Assert.Equal(60, life.CurrentLife);
        Assert.All(Limbs(life), l => Assert.Equal(GameLayers.DefaultLayer, l.gameObject.layer));

        // The switch shows as the limbs' layer: EnemyAttack while they may strike, the default
        // layer 0 otherwise.
        life.AttackPosibility(true);
        Assert.All(Limbs(life), l => Assert.Equal(GameLayers.EnemyAttackLayer, l.gameObject.layer));
        life.AttackPosibility(false);
        Assert.All(Limbs(life), l => Assert.Equal(0, l.gameObject.layer));
    }

    private static Rigidbody[] Limbs(EnemyLifeSystem life) => [life._attackLHand, life._attackRHand, life._attackLLeg, life._attackRLeg];

    [Theory]
    [InlineData(GameLayers.PlayerAttack, true, true)]
    [InlineData(GameLayers.EnemyAttack, true, false)]
    [InlineData(GameLayers.Default, true, false)]
    [InlineData(GameLayers.Floor, true, false)]
    [InlineData(GameLayers.PlayerAttack, false, false)]
    public void OnlyTheFightersStrikingLayerStrikesAndOnlyWhileThePartsAreReady(string layer, bool ready, bool struck)
    {
        var enemy = Spawn(3f);
        _host.Host.RunFrame();
        EnterFight(enemy);
        // Overrides the readiness EnterFight has just set. The last row therefore throws on the
        // right layer at parts that are not ready, and expects no life lost.
        enemy.LifeSystem.Invulnerability(!ready);
        Record(enemy);

        Throw(enemy, nameof(BodyParts.Head), layer);
        _host.Host.RunFor(0.3f);

        Assert.Equal(struck ? ["hp 40", "damage"] : [], _journal);
        Assert.Equal(struck ? 40 : 60, enemy.LifeSystem.CurrentLife);
        // The manager's collision flag must be down again whether or not the contact counted.
        Assert.False(CollisionManager.Instance!.IsCollision);
        Assert.Equal("", string.Join("\n", _host.Log.Errors));
    }

    [Fact]
    public void AStrikeDropsTheEnemyAsARagdollThatIsPutBackOnTheGroundAndStandsUp()
    {
        AddFloor();
        var enemy = Spawn(3f);
        _host.Host.RunFrame();
        EnterFight(enemy);
        var life = enemy.LifeSystem;
        var hips = life.HipsRigidbody;
        var particles = life._hitParticles!;
        var animator = life._animator;
        // Read before the strike, while the animation still holds the body up. It is the reference
        // for both the fall and the return to standing.
        float standingHipsY = hips.position.Y;
        Record(enemy);

        Throw(enemy, nameof(BodyParts.Torso));
        // Stops at the first frame with a journal entry, so the ragdoll settings are checked right
        // after the strike, before the body has sunk.
        _host.Host.RunUntil(() => _journal.Count > 0, 0.5f, "the strike");

        // Ragdoll: the animation lets go, every part and limb follows physics, the hips fall.
        Assert.False(animator.enabled);
        Assert.All(life._enemyBodyParts, p =>
        {
            Assert.False(p.IsReady);
            Assert.False(p.PartRigidbody.isKinematic);
            Assert.Equal(2f, p.PartRigidbody.drag);
            Assert.Equal(1f, p.PartRigidbody.angularDrag);
        });
        Assert.All(Limbs(life), l => Assert.False(l.isKinematic));
        Assert.True(hips.useGravity);
        Assert.True(particles.isPlaying);
        Assert.True(Vector3.Distance(particles.transform.position, Part(enemy, nameof(BodyParts.Torso)).transform.position) < 0.5f);

        // Further contacts while lying count for nothing.
        Throw(enemy, nameof(BodyParts.Head));
        _host.Host.RunFor(1f);
        Assert.Equal(["hp 40", "damage"], _journal);
        // Only the hips weigh: the body folds down onto the floor over a few seconds.
        Assert.True(hips.position.Y < standingHipsY - 0.1f, $"the hips sink (at {hips.position.Y})");
        _host.Host.RunFor(2.5f);
        Assert.InRange(hips.position.Y, 0f, 0.4f);

        // Put back on the ground under the hips, on the play plane, and get up.
        var ground = life.ScanGround();
        Assert.Equal(new Vector3(hips.position.X, EnemyLifeSystem.GroundOffset, 0f), ground);
        // The order matters: the ground point is taken from where the hips lie, the root is moved
        // there, and only then does StandUp make the parts kinematic and turn the animator back
        // on.
        enemy.transform.position = ground;
        life.StandUp();
        Assert.True(animator.enabled);
        Assert.Equal(EnemyLifeSystem.StandUpStateName, animator.currentStateName);
        Assert.False(hips.useGravity);
        Assert.All(life._enemyBodyParts, p => Assert.True(p.PartRigidbody.isKinematic));
        Assert.All(Limbs(life), l => Assert.True(l.isKinematic));
        _host.Host.RunFrames(2);
        Assert.Equal(ground.X, hips.position.X, 3);
        // The enemy was spawned with its root at height 0, so standingHipsY is also the height of
        // the hips above the root. Added to the new ground height, it gives where they must be
        // once the animation holds them again.
        Assert.Equal(ground.Y + standingHipsY, hips.position.Y, 3);

        // Struck again only once the next fight begins.
        EnterFight(enemy);
        Throw(enemy, nameof(BodyParts.Head));
        _host.Host.RunFor(0.3f);
        Assert.Equal(["hp 40", "damage", "hp 20", "damage"], _journal);
        Assert.Equal("", string.Join("\n", _host.Log.Errors));
    }

    /// <summary>
    /// Traced for the second row: setting life 1 raises "hp 1" with a fill of 1/60, shown as 0.02.
    /// The strike then raises the raw 1 - 20 = -19, next the life corrected to 0, and then the
    /// death. In the other rows the third strike lands exactly on 0, so "hp 0" appears twice. The
    /// last strike leaves no "damage", as the death handler has removed that listener.
    /// </summary>
    [Theory]
    // life set before the fight (none: the start life), strikes, what the fight state's listeners hear, with the bar's fill
    [InlineData(null, 3, "hp 40 (0.67)|damage|hp 20 (0.33)|damage|hp 0 (0)|hp 0 (0)|die")]
    [InlineData(1, 1, "hp 1 (0.02)|hp -19 (0)|hp 0 (0)|die")]
    [InlineData(60, 3, "hp 60 (1)|hp 40 (0.67)|damage|hp 20 (0.33)|damage|hp 0 (0)|hp 0 (0)|die")]
    public void TwentyAStrikeDownToADeathThatComesBeforeTheDamageAndEndsIt(int? setHp, int strikes, string expected)
    {
        var enemy = Spawn(3f);
        _host.Host.RunFrame();
        var life = enemy.LifeSystem;
        var bar = enemy.LifeView._hpBar;
        // Like the fight state: the bar shows the fraction, and leaving for death unhooks the damage handler.
        life.OnHPChanged += hp => enemy.LifeView.SetHP(hp / (float)life.StartLife);
        life.OnHPChanged += hp => _journal.Add($"hp {hp} ({bar.fillAmount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)})");
        // Kept in a variable because unsubscribing needs the same delegate; a second, identical
        // lambda would not remove the first.
        Action onDamage = () => _journal.Add("damage");
        life.OnTakeDamage += onDamage;
        life.OnDie += () =>
        {
            _journal.Add("die");
            life.OnTakeDamage -= onDamage;
        };
        // Comes after the subscriptions, so the set value is the first entry expected in the
        // journal.
        if (setHp is { } hp) life.SetHP(hp);
        var head = Part(enemy, nameof(BodyParts.Head));
        var hips = life.HipsRigidbody;
        EnterFight(enemy);

        for (int i = 0; i < strikes; i++)
        {
            // A strike leaves the parts not ready, so they are made ready again before each one.
            life.Invulnerability(false);
            // Report is handled before it returns and no frame runs until the push is measured, so
            // the change in velocity holds the strike's impulse without gravity or drag.
            var before = hips.velocity;
            Report(head, head.transform.position);
            Assert.False(CollisionManager.Instance!.IsCollision);
            if (i == strikes - 1)
            {
                // The death push goes up and forward in world axes, whatever the enemy faces.
                var push = (hips.velocity - before) * hips.mass;
                Assert.Equal(0f, push.X, 3);
                Assert.Equal(10f, push.Y, 3);
                Assert.Equal(10f, push.Z, 3);
            }
            _host.Host.RunFrame();
        }

        Assert.Equal(expected.Split('|'), _journal);
        Assert.Equal(0, life.CurrentLife);
        var dead = life._deadMaterial!;
        Assert.Same(dead, life._skinnedMeshRenderer!.material);
        Assert.All(life._skinnedMeshRenderer.renderers, r => Assert.Same(dead, r.material));
        // The corpse neither strikes nor can be struck, and no longer owns the enemy slot.
        Assert.All(life._enemyBodyParts, p => Assert.Equal(GameLayers.DefaultLayer, p.gameObject.layer));
        Assert.All(Limbs(life), l => Assert.Equal(0, l.gameObject.layer));
        // The slot is cleared by the death itself, as nothing in this test empties it.
        Assert.Null(CollisionManager.Instance!.EnemyCollisionAction);
        Assert.Equal("", string.Join("\n", _host.Log.Errors));
    }

    [Theory]
    [InlineData(null, BlowKind.Limb)]
    [InlineData(BlowKind.Hammer, BlowKind.Hammer)]
    [InlineData(BlowKind.Bullet, BlowKind.Bullet)]
    public void OnlyABlowThatCountedIsPostedWithWhatStruckHowFastAndWhetherItKilled(BlowKind? source, BlowKind expected)
    {
        var enemy = Spawn(3f);
        _host.Host.RunFrame();
        EnterFight(enemy);
        var blows = new List<(BlowKind Kind, float Speed, GameObject? Struck, bool OnFighter, bool Kills, Vector3 Point)>();
        EventAggregator.Subscribe<BlowLanded>((_, b) => blows.Add((b.Kind, b.Speed, b.Struck, b.OnFighter, b.Kills, b.Point)));

        var ball = Throw(enemy, nameof(BodyParts.Torso));
        // Added before the next frame runs, so the component is there when the ball touches the
        // part. With no source on the ball, the blow is expected to count as Limb.
        if (source is { } kind) ball.AddComponent<BlowSource>().Kind = kind;
        _host.Host.RunFor(0.3f);
        Throw(enemy, nameof(BodyParts.Head)); // lying: no blow counts
        _host.Host.RunFor(0.3f);

        var blow = Assert.Single(blows);
        Assert.Equal((expected, enemy.gameObject, false, false), (blow.Kind, blow.Struck, blow.OnFighter, blow.Kills));
        Assert.InRange(blow.Speed, 4.5f, 5.5f); // the ball's own 5 units a second, as it met the part
        Assert.True(Vector3.Distance(blow.Point, Part(enemy, nameof(BodyParts.Torso)).transform.position) < 0.8f);

        // With 20 life left one strike kills, and EnterFight makes the lying enemy's parts ready
        // again. If this strike posted nothing, the last blow would still be the first one, whose
        // Kills is false, and the test would fail.
        enemy.LifeSystem.SetHP(20);
        EnterFight(enemy);
        Report(Part(enemy, nameof(BodyParts.Head)), Vector3.Zero);
        Assert.True(blows[^1].Kills);
    }

    [Fact]
    public void AStrikeFartherFromThePartsOriginPushesHarderAwayFromThePoint()
    {
        var enemy = Spawn(3f);
        _host.Host.RunFrame();
        EnterFight(enemy);
        var torso = Part(enemy, nameof(BodyParts.Torso));
        var body = torso.PartRigidbody;

        // 0.2 from the origin, pushed with factor 5: an impulse of 1 along the line from the point to the part.
        var point = torso.transform.position + new Vector3(-0.12f, 0.16f, 0f);
        Report(torso, point);

        // No frame has run since the report, so velocity times mass is the impulse just given. Its
        // direction is (0.12, -0.16) / 0.2 = (0.6, -0.8).
        var impulse = body.velocity * body.mass;
        Assert.Equal(1f, impulse.Length(), 3);
        Assert.Equal(0.6f, impulse.X, 3);
        Assert.Equal(-0.8f, impulse.Y, 3);
    }

    [Theory]
    // root x, root z, floor top (none: no floor), floor layer, expected ground point (none: the root's own position)
    [InlineData(3.2f, 1.5f, -0.4f, GameLayers.Floor, true)]
    [InlineData(-1f, 0f, 0.3f, GameLayers.Floor, true)]
    [InlineData(3.2f, 1.5f, null, GameLayers.Floor, false)]
    [InlineData(3.2f, 1.5f, -0.4f, GameLayers.Default, false)]
    [InlineData(3.2f, 1.5f, -120f, GameLayers.Floor, false)]
    public void TheGroundUnderTheHipsIsOnThePlayPlaneAtTheGroundOffset(float x, float z, float? floorTop, string layer, bool hit)
    {
        if (floorTop is { } top) AddFloor(top, layer);
        var enemy = Spawn(x, z);
        _host.Host.RunFrames(2);

        var ground = enemy.LifeSystem.ScanGround();

        // A hit keeps x, moves z to 0 and sets y to GroundOffset whatever the floor's height, as
        // the tops at -0.4 and 0.3 show. With no floor, a floor on another layer or one 120 below,
        // the result is the root's own position, z included.
        Assert.Equal(hit ? new Vector3(x, EnemyLifeSystem.GroundOffset, 0f) : new Vector3(x, 0f, z), ground);
    }

    [Fact]
    public void TheHealthBarFloatsOverTheHipsAndHidesAsAWhole()
    {
        var enemy = Spawn(3f);
        var view = enemy.LifeView;
        _host.Host.RunFrame();
        var hips = enemy.LifeSystem.HipsRigidbody.transform;
        Assert.Equal(hips.position + new Vector3(0f, 1f, 0f), view.transform.position);

        // Moving the root and running a frame shows that the bar's place is updated while the
        // enemy moves, not just set at start-up.
        enemy.transform.position = new Vector3(-2f, 0.5f, 0f);
        _host.Host.RunFrame();
        Assert.Equal(hips.position + new Vector3(0f, 1f, 0f), view.transform.position);

        // Fractions outside 0 to 1 are clamped: 1.5 fills the bar and -0.3 empties it.
        view.SetHP(1.5f);
        Assert.Equal(1f, view._hpBar.fillAmount);
        view.SetHP(-0.3f);
        Assert.Equal(0f, view._hpBar.fillAmount);
        view.SetVisible(false);
        Assert.False(view._hpBarPanel.activeSelf);
        // Only the panel is switched off; the bar disappears because it sits beneath it, hence the
        // check on the hierarchy and not on the bar's own flag.
        Assert.False(view._hpBar.gameObject.activeInHierarchy);
        view.SetVisible(true);
        Assert.True(view._hpBar.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ALifeSetBeforeStartUpIsKept()
    {
        // A multi-enemy level sets the life as the enemy's machine starts, which may come first.
        var copy = _host.Scene.Instantiate(_template.Root, active: false);
        var life = copy.GetComponent<EnemyLifeSystem>()!;
        life.SetHP(1);
        copy.SetActive(true);
        _host.Host.RunFrame();

        Assert.Equal(1, life.CurrentLife);
        var heard = new List<int>();
        life.OnHPChanged += heard.Add;
        // Setting the value it already has still raises the event, so a listener added late can be
        // brought up to date this way.
        life.SetHP(1);
        Assert.Equal([1], heard);
    }
}
