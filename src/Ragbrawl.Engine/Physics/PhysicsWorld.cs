using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Engine;

/// <summary>
/// The physics of one context on a Jitter2 world. Each fixed step, after the behaviours' FixedUpdate: bodies take
/// what game code wrote to their transforms (kinematic ones move to their transforms or their MovePosition
/// targets), the world steps by the fixed step, dynamic bodies write their poses back (parents first), then
/// contacts and triggers are told to behaviours, never from inside the solver.
/// Jitter2 numbers bodies, shapes and constraints from one counter for the whole process, so a scene built after
/// another gets other numbers; the regular solver's order follows them and the same scene stepped differently in
/// each host. The deterministic solve orders by creation instead: the same scene, built in the same order, steps
/// bit for bit the same in every host (and measured no slower single-threaded).
/// </summary>
internal sealed class PhysicsWorld : IContextBound, IDisposable
{
    public const int StepOrder = 0;

    /// <summary>A kinematic body whose transform jumps farther than this in one step is placed there, not swept.</summary>
    public const float TeleportDistance = 1f;

    private EngineContext _context = null!;
    private PhysicsLayers _layers = null!;
    private CollisionFilter _filter = null!;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _childColliders = new(16);
    private readonly List<Collider> _staticColliders = new(16);
    private readonly List<Collider> _rescaled = new(4);
    private readonly List<Joint> _joints = new(64);
    private readonly Dictionary<ulong, Collider> _byShape = new(128);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<Arbiter> _scratchArbiters = new(8);
    private readonly List<Collider> _triggers = new(16);
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _candidates = new(16);
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre _rayFilter;

    // Events gathered during the step, told after it.
    private readonly HashSet<ArbiterKey> _seenArbiters = new(64);
    private readonly List<ContactEvent> _contactEvents = new(32);
    private readonly List<RawContact> _contactPoints = new(64);
    private HashSet<ColliderPair> _overlapsBefore = new(64);
    private readonly List<ColliderPair> _entered = new(16);
    private readonly List<ColliderPair> _exited = new(16);
    private readonly Collision _collision = new();

    private int _rayMask;
    private bool _rayTriggers;
    private float _lastStep = -1f;
    private int _substepCount;
    private int _nextColliderId;
    private int _nextGroupId;

    public PhysicsWorld()
    {
        // Deterministic: hosts made one after the other must not step differently because of the ids they got.
        World = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        SolverRoom.Reserve(World);
        _onBeginCollide = OnBeginCollide;
        _rayFilter = proxy => proxy is ColliderShape s && s.Collider.AcceptsRay(_rayMask, _rayTriggers);
    }

    public World World { get; }

    public EngineContext Context => _context;

    /// <summary>Position correction of ball sockets per substep (the solver's default is 0.2; 0.8 closes joint gaps of dragged limbs).</summary>
    public float JointBias { get; set; } = 0.8f;

    /// <summary>How fast swing, twist and hinge limits push back once passed, per substep (more made no difference measured).</summary>
    public float LimitBias { get; set; } = 0.2f;

    /// <summary>Substeps per step; 0 picks them from the step length (one per <see cref="SubstepLength"/>).</summary>
    public int SubstepCount
    {
        get => _substepCount;
        set
        {
            _substepCount = Math.Clamp(value, 0, 16);
            _lastStep = -1f;
            // A fixed count holds from now on; an automatic one is picked at the next step.
            if (_substepCount > 0) World.SubstepCount = _substepCount;
        }
    }

    /// <summary>Longest substep when the count is picked automatically.</summary>
    public float SubstepLength { get; set; } = 0.005f;

    public bool QueriesHitTriggers { get; set; } = true;

    public PhysicsLayers Layers => _layers;

    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Stopwatch ticks spent in physics since the world was made: syncing bodies in, the solver, writing poses
    /// back and finding trigger changes; telling contacts and triggers to game code is not counted.
    /// </summary>
    public long PhysicsTicks { get; private set; }

    /// <summary>The part of <see cref="PhysicsTicks"/> spent inside Jitter2's own step.</summary>
    public long SolverTicks { get; private set; }

    /// <summary>The part of <see cref="PhysicsTicks"/> spent before the solver: bodies and colliders taking what game code wrote, the drive of kinematic bodies.</summary>
    public long SyncInTicks { get; private set; }

    /// <summary>The part of <see cref="PhysicsTicks"/> spent after the solver: poses written back and trigger changes found.</summary>
    public long WriteBackTicks { get; private set; }

    /// <summary>Managed bytes allocated inside Jitter2's own step since the world was made.</summary>
    public long SolverBytes { get; private set; }

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    public void Bind(EngineContext context)
    {
        _context = context;
        _layers = context.Get<PhysicsLayers>();
        _filter = new CollisionFilter(_layers);
        World.BroadPhaseFilter = _filter;
        World.NarrowPhaseFilter = _filter;
        context.Loop.Add(FramePhase.FixedStep, StepOrder, Step);
        if (context.Peek<UI.IWorldTapRaycaster>() is null) context.Set<UI.IWorldTapRaycaster>(new PhysicsTapRaycaster(this));
    }

    public void Dispose()
    {
        if (!World.IsDisposed) World.Dispose();
    }

    internal int NextColliderId() => ++_nextColliderId;
    internal int NextGroupId() => ++_nextGroupId;

    // ---- bodies, colliders, joints ---------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        rb.Body!.BeginCollide += _onBeginCollide;
        _bodies.Add(rb);
        // Colliders already live below that now belong to this body move onto it.
        _scratchColliders.Clear();
        rb.gameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c.isActiveAndEnabled || ReferenceEquals(c.Owner, rb)) continue;
            if (!ReferenceEquals(Collider.FindOwner(c, requireLive: true), rb)) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        _scratchColliders.Clear();
        BuildPendingJoints();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body!;
        foreach (var j in _joints)
            if (j.Involves(body)) j.Unbuild(World);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.colliders);
        foreach (var c in _scratchColliders) RemoveCollider(c);
        body.BeginCollide -= _onBeginCollide;
        Park(body);
        _bodies.Remove(rb);
        // Colliders that stay on go to the next body up, or become static. When the body's object is the one
        // going inactive, every collider of the body goes with it: none is put on a static body on the way out.
        if (rb.gameObject.activeInHierarchy)
            foreach (var c in _scratchColliders)
                if (c.isActiveAndEnabled) AddCollider(c);
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Keeps a switched-off body in the world for its next switch-on instead of removing it (a pooled bullet is
    /// switched off and on many times a minute): with no shapes, no contacts, no joints and static, it takes no
    /// part in anything. <see cref="Rigidbody"/> removes it for good when it is destroyed.
    /// </summary>
    private void Park(RigidBody body)
    {
        RemoveContacts(body);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // A bullet parked while fast would stay on the solver's list of fast bodies, walked every step, for good.
        body.EnableCcd = false;
        body.MotionType = MotionType.Static;
        body.Tag = null;
    }

    // Copied out first: removing a contact takes it off the body's set being walked.
    private void RemoveContacts(RigidBody body)
    {
        _scratchArbiters.Clear();
        foreach (var a in body.Contacts) _scratchArbiters.Add(a);
        foreach (var a in _scratchArbiters) World.Remove(a);
        _scratchArbiters.Clear();
    }

    /// <summary>Removes a parked body for good.</summary>
    internal void RemoveParked(RigidBody body)
    {
        if (!World.IsDisposed) World.Remove(body);
    }

    internal void AddCollider(Collider c)
    {
        if (c.IsLive) return;
        var owner = Collider.FindOwner(c, requireLive: true);
        c.Attach(this, owner);
        _byShape[c.Shape!.ShapeId] = c;
        if (c.IsStatic) _staticColliders.Add(c);
        else if (!ReferenceEquals(owner!.gameObject, c.gameObject)) _childColliders.Add(c);
        if (c._isTrigger) _triggers.Add(c);
        WakeTouching(c.JitterBody);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.IsLive) return;
        _byShape.Remove(c.Shape!.ShapeId);
        if (c.IsStatic) _staticColliders.Remove(c);
        else _childColliders.Remove(c);
        if (c._isTrigger) _triggers.Remove(c);
        // What rested on it must feel it go.
        WakeTouching(c.JitterBody);
        c.Detach(this);
    }

    private static void WakeTouching(RigidBody? body)
    {
        if (body is null) return;
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        foreach (var other in body.Connections)
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
    }

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
        j.TryBuild(this);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Unbuild(World);
        _joints.Remove(j);
    }

    /// <summary>
    /// Remakes the joints of a body whose centre of mass moved (a collider came or went): their anchors are kept
    /// from the centre of mass, so left alone they would hold the joint open by the shift.
    /// </summary>
    internal void RebuildJointsOf(RigidBody body)
    {
        bool any = false;
        foreach (var j in _joints)
        {
            if (!j.Involves(body)) continue;
            j.Unbuild(World);
            any = true;
        }
        if (any) BuildPendingJoints();
    }

    private void BuildPendingJoints()
    {
        foreach (var j in _joints)
            if (!j.IsBuilt) j.TryBuild(this);
    }

    /// <summary>Puts a body that went NaN back at a pose, with nothing left over that would spoil it again.</summary>
    internal void ResetBody(RigidBody body, JVector position, JQuaternion orientation)
    {
        body.Position = position;
        body.Orientation = orientation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        ref RigidBodyData data = ref body.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        body.ClearContactCache();
        foreach (var c in body.Constraints) c.ResetWarmStart();
        RemoveContacts(body);
    }

    // ---- the step -----------------------------------------------------------------------------------------

    private void Step()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = _context.Time.FixedDeltaTime;
        if (dt != _lastStep)
        {
            _lastStep = dt;
            World.SubstepCount = _substepCount > 0
                ? _substepCount
                : Math.Clamp((int)MathF.Ceiling(dt / SubstepLength - 1e-3f), 1, 8);
        }

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt);
        for (int i = 0; i < _childColliders.Count; i++)
        {
            var c = _childColliders[i];
            if (c.UpdateLocalPose(force: false) && c.Owner!.Body is { IsActive: false } sleeping) sleeping.SetActivationState(true);
        }
        for (int i = 0; i < _staticColliders.Count; i++)
            if (!_staticColliders[i].SyncStatic()) _rescaled.Add(_staticColliders[i]);
        // Made again after the walk: a rebuild takes the collider off the list and puts it back.
        for (int i = 0; i < _rescaled.Count; i++) _rescaled[i].Rebuild();
        _rescaled.Clear();

        _seenArbiters.Clear();
        _contactEvents.Clear();
        _contactPoints.Clear();
        (_overlapsBefore, _filter.Overlaps) = (_filter.Overlaps, _overlapsBefore);
        _filter.Overlaps.Clear();

        long solverBytes = GC.GetAllocatedBytesForCurrentThread();
        long solverStart = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncInTicks += solverStart - start;
        World.Step(dt, multiThread: false);
        long solverEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        SolverTicks += solverEnd - solverStart;
        SolverBytes += GC.GetAllocatedBytesForCurrentThread() - solverBytes;

        SortByDepth();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();

        TestQuietTriggers();
        FindTriggerChanges();
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        WriteBackTicks += end - solverEnd;
        PhysicsTicks += end - start;
        StepCount++;
        // Jitter2 reports new contacts and trigger overlaps in an order that changes from run to run even when
        // every pose is the same, and the first of two hits in a step can decide a fight: tell them by the
        // colliders' creation order instead.
        _contactEvents.Sort(s_byColliders);
        _entered.Sort(s_pairsByColliders);
        _exited.Sort(s_pairsByColliders);
        DeliverContacts();
        DeliverTriggers();
    }

    private static readonly Comparison<ContactEvent> s_byColliders = (x, y) =>
        ComparePairs(Math.Min(x.A.Id, x.B.Id), Math.Max(x.A.Id, x.B.Id), Math.Min(y.A.Id, y.B.Id), Math.Max(y.A.Id, y.B.Id));

    private static readonly Comparison<ColliderPair> s_pairsByColliders = (x, y) => ComparePairs(x.A.Id, x.B.Id, y.A.Id, y.B.Id);

    private static int ComparePairs(int low1, int high1, int low2, int high2) =>
        low1 != low2 ? low1.CompareTo(low2) : high1.CompareTo(high2);

    private void SortByDepth()
    {
        // Parents write before children. Insertion sort: the order rarely changes, so this is one pass.
        var list = _bodies;
        for (int i = 0; i < list.Count; i++) list[i].UpdateDepth();
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > item.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Inside the solver: only record, never call game code.
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!_seenArbiters.Add(cd.Key)) return;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2)) return;
        uint mask = cd.UsageMask & ContactData.MaskContactAll;
        if (mask == 0) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        int first = _contactPoints.Count;
        Vector3 relative = Vector3.Zero, velocity2 = Vector3.Zero;
        for (int slot = 0; slot < 4; slot++)
        {
            if ((mask & (1u << slot)) == 0) continue;
            ref ContactData.Contact c = ref cd.Contact0;
            if (slot == 1) c = ref cd.Contact1;
            else if (slot == 2) c = ref cd.Contact2;
            else if (slot == 3) c = ref cd.Contact3;
            JVector p1 = b1.Position + c.RelativePosition1;
            JVector p2 = b2.Position + c.RelativePosition2;
            JVector n = c.Normal;
            if (_contactPoints.Count == first)
            {
                // As the two met: the velocities the step began with, not what the solver has left of them.
                JVector v1 = PointVelocityBeforeStep(c1, b1, c.RelativePosition1);
                JVector v2 = PointVelocityBeforeStep(c2, b2, c.RelativePosition2);
                relative = v2 - v1;
                velocity2 = v2;
            }
            _contactPoints.Add(new RawContact((p1 + p2) * 0.5f, n, JVector.Dot(p2 - p1, n)));
        }
        _contactEvents.Add(new ContactEvent(c1, c2, relative, velocity2, first, _contactPoints.Count - first));
    }

    private static JVector PointVelocityBeforeStep(Collider collider, RigidBody body, JVector arm)
    {
        if (collider.Owner is { Body: { } own } owner && ReferenceEquals(own, body))
            return owner.VelocityBeforeStep + JVector.Cross(owner.AngularVelocityBeforeStep, arm);
        return body.Velocity + JVector.Cross(body.AngularVelocity, arm);
    }

    private void FindTriggerChanges()
    {
        var now = _filter.Overlaps;
        // Pairs whose sides both rest were not tested this step: they still overlap.
        foreach (var pair in _overlapsBefore)
        {
            if (now.Contains(pair) || !pair.A.IsLive || !pair.B.IsLive) continue;
            bool solverPair = pair.A.Shape!.IsDynamic || pair.B.Shape!.IsDynamic;
            if (solverPair && IsResting(pair.A) && IsResting(pair.B) && CollisionFilter.Allows(pair.A.Shape!, pair.B.Shape!, _layers)) now.Add(pair);
        }
        _entered.Clear();
        _exited.Clear();
        foreach (var pair in now)
            if (!_overlapsBefore.Contains(pair)) _entered.Add(pair);
        foreach (var pair in _overlapsBefore)
            if (!now.Contains(pair)) _exited.Add(pair);
    }

    /// <summary>
    /// The solver tests no pair without a dynamic body, so triggers meeting kinematic or static colliders (a
    /// fighter's scanner and a fight zone) are tested here.
    /// </summary>
    private void TestQuietTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i].Shape!;
            if (trigger.IsDynamic) continue;
            var box = trigger.WorldBoundingBox;
            _candidates.Clear();
            World.DynamicTree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape other || ReferenceEquals(other, trigger) || other.IsDynamic) continue;
                if (ReferenceEquals(other.RigidBody, trigger.RigidBody) || !CollisionFilter.Allows(trigger, other, _layers)) continue;
                var a = trigger.RigidBody!;
                var b = other.RigidBody!;
                JQuaternion qa = a.Orientation, qb = b.Orientation;
                JVector pa = a.Position, pb = b.Position;
                if (Jitter2.Collision.NarrowPhase.Overlap(trigger, other, qa, qb, pa, pb))
                    _filter.Overlaps.Add(ColliderPair.Of(trigger.Collider, other.Collider));
            }
        }
        _candidates.Clear();
    }

    private static bool IsResting(Collider c) => c.JitterBody is not { } b || b.MotionType == MotionType.Static || !b.IsActive;

    private void DeliverContacts()
    {
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            // A callback before this one may have switched a side off.
            if (!e.A.IsLive || !e.B.IsLive) continue;
            // The normal points from A's body toward B's; each side gets it pointing toward itself.
            SendCollision(e.A, e.B, e.RelativeVelocity, e.VelocityB, e, -1f);
            if (!e.A.IsLive || !e.B.IsLive) continue;
            SendCollision(e.B, e.A, -e.RelativeVelocity, e.VelocityB - e.RelativeVelocity, e, 1f);
        }
    }

    private void SendCollision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 otherVelocity, in ContactEvent e, float sign)
    {
        var target = self.gameObject;
        var owner = self.Owner?.gameObject;
        if (!Listens(target, LifecycleMask.OnCollisionEnter) && (owner is null || ReferenceEquals(owner, target) || !Listens(owner, LifecycleMask.OnCollisionEnter)))
            return;
        _collision.Set(other, relativeVelocity, otherVelocity);
        for (int k = 0; k < e.Count; k++)
        {
            var raw = _contactPoints[e.First + k];
            _collision.AddContact(new ContactPoint(raw.Point, (Vector3)raw.Normal * sign, raw.Separation, self, other));
        }
        Send(target, LifecycleMask.OnCollisionEnter, other);
        if (owner is not null && !ReferenceEquals(owner, target)) Send(owner, LifecycleMask.OnCollisionEnter, other);
    }

    private void DeliverTriggers()
    {
        foreach (var pair in _entered)
        {
            SendTrigger(pair.A, pair.B, LifecycleMask.OnTriggerEnter);
            SendTrigger(pair.B, pair.A, LifecycleMask.OnTriggerEnter);
        }
        foreach (var pair in _exited)
        {
            SendTrigger(pair.A, pair.B, LifecycleMask.OnTriggerExit);
            SendTrigger(pair.B, pair.A, LifecycleMask.OnTriggerExit);
        }
    }

    private void SendTrigger(Collider self, Collider other, LifecycleMask call)
    {
        if (!self.IsLive) return;
        var target = self.gameObject;
        Send(target, call, other);
        var owner = self.Owner?.gameObject;
        if (owner is not null && !ReferenceEquals(owner, target)) Send(owner, call, other);
    }

    private static bool Listens(GameObject go, LifecycleMask call)
    {
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b._enabledLive && b.Overrides(call)) return true;
        return false;
    }

    private void Send(GameObject go, LifecycleMask call, Collider other)
    {
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b._enabledLive || !b.Overrides(call)) continue;
            try
            {
                switch (call)
                {
                    case LifecycleMask.OnCollisionEnter: b.CallOnCollisionEnter(_collision); break;
                    case LifecycleMask.OnTriggerEnter: b.CallOnTriggerEnter(other); break;
                    case LifecycleMask.OnTriggerExit: b.CallOnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                _context.Logs.Exception(ex, $"{b.GetType().Name}.{call} on '{go.name}'");
            }
        }
    }

    // ---- queries ----------------------------------------------------------------------------------------

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f)) return false;
        var unit = direction / length;
        _rayMask = layerMask;
        _rayTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!World.DynamicTree.RayCast(origin, unit, max, _rayFilter, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit { point = origin + unit * lambda, normal = normal, distance = lambda, collider = shape.Collider };
        return true;
    }

    private readonly record struct RawContact(Vector3 Point, JVector Normal, float Separation);

    private readonly record struct ContactEvent(Collider A, Collider B, Vector3 RelativeVelocity, Vector3 VelocityB, int First, int Count);
}

/// <summary>World taps land on the nearest collider the ray meets.</summary>
internal sealed class PhysicsTapRaycaster : UI.IWorldTapRaycaster
{
    private readonly PhysicsWorld _physics;

    public PhysicsTapRaycaster(PhysicsWorld physics) => _physics = physics;

    public bool Raycast(Ray ray, float maxDistance, out GameObject? hit)
    {
        bool found = _physics.Raycast(ray.origin, ray.direction, out var info, maxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);
        hit = found ? info.collider.gameObject : null;
        return found;
    }
}
