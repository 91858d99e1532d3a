/*
 * Checks what Instantiate copies, shares, redirects or leaves fresh when it clones a tree of
 * objects. MakeTree builds a Root/Arm/Hand template outside the scene, a test fills the Holder
 * fields it needs, and the clone's parts are then found by the same path and compared. References
 * to something inside the template must lead to its counterpart in the copy, and those to the
 * outside must stay as they are. The nested types each stand for one kind of field value that
 * cloning treats in its own way.
 */
using System.Numerics;
using Ragbrawl.Engine.Cloning;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests;

public class CloneTests
{
    [Fact]
    public void References_inside_the_tree_point_to_the_copies_and_outside_ones_stay()
    {
        using var host = new TestHost();
        // This object is not part of the template, so the copy must keep pointing at this very
        // instance.
        var outside = host.Scene.Add(new GameObject("Outside"));
        var (template, root, hand) = MakeTree();
        root.Hand = hand;
        root.HandObject = hand.gameObject;
        root.Target = outside.transform;
        root.Self = root;

        var copy = host.Scene.Instantiate(template);
        var copyRoot = copy.GetComponent<Holder>()!;
        var copyHand = copy.transform.Find("Arm/Hand")!.GetComponent<Holder>()!;

        Assert.Same(copyHand, copyRoot.Hand);
        // A reference to the GameObject is redirected just as one to a component on it is.
        Assert.Same(copyHand.gameObject, copyRoot.HandObject);
        Assert.Same(outside.transform, copyRoot.Target);
        Assert.Same(copyRoot, copyRoot.Self); // a cycle back to itself
        Assert.Same(copyRoot, copyHand.Parent); // and one up the tree
    }

    [Fact]
    public void Containers_are_new_and_their_elements_follow_the_rules()
    {
        using var host = new TestHost();
        var outside = host.Scene.Add(new GameObject("Outside"));
        var (template, root, hand) = MakeTree();
        root.List = [hand, root];
        // One element inside the tree and one outside, so redirection has to be decided element by
        // element.
        root.Array = [hand.transform, outside.transform];
        root.Map = new Dictionary<string, Holder> { ["hand"] = hand };
        root.Numbers = [1, 2, 3];

        var copyRoot = host.Scene.Instantiate(template).GetComponent<Holder>()!;
        var copyHand = copyRoot.transform.Find("Arm/Hand")!.GetComponent<Holder>()!;

        Assert.NotSame(root.List, copyRoot.List);
        Assert.Equal([copyHand, copyRoot], copyRoot.List);
        Assert.Equal([copyHand.transform, outside.transform], copyRoot.Array);
        Assert.Same(copyHand, copyRoot.Map!["hand"]);
        // Even a list of plain numbers must be new; if it were shared, editing the copy would
        // change the template.
        Assert.NotSame(root.Numbers, copyRoot.Numbers);
        Assert.Equal([1, 2, 3], copyRoot.Numbers);
    }

    [Fact]
    public void Records_are_copied_member_by_member_keeping_their_cycles()
    {
        using var host = new TestHost();
        var (template, root, hand) = MakeTree();
        var a = new Settings { Mass = 2f, Label = "a", Owner = hand };
        var b = new Settings { Mass = 3f, Label = "b", Next = a };
        // This closes the loop. A copier that did not remember what it had already copied would
        // never finish, or would unroll a into a second copy.
        a.Next = b;
        root.Settings = a;

        var copyRoot = host.Scene.Instantiate(template).GetComponent<Holder>()!;
        var copied = copyRoot.Settings!;

        Assert.NotSame(a, copied);
        Assert.Equal(2f, copied.Mass);
        Assert.Equal("a", copied.Label);
        Assert.Same(copied, copied.Next!.Next); // the cycle a → b → a survives
        Assert.Equal(3f, copied.Next.Mass);
        // References to components inside a record are redirected too, not only those held
        // directly by a behaviour.
        Assert.Same(copyRoot.transform.Find("Arm/Hand")!.GetComponent<Holder>(), copied.Owner);
        Assert.Equal(7, copied.Private); // records keep all their fields
        copied.Mass = 9f;
        // A write to the copied record must not reach the template's record.
        Assert.Equal(2f, a.Mass);
    }

    [Fact]
    public void Assets_are_shared_delegates_dropped_and_private_state_fresh()
    {
        using var host = new TestHost();
        var (template, root, _) = MakeTree();
        var mesh = new SharedMesh();
        root.Mesh = mesh;
        root.Callback = () => { };
        // Sets a private field of a behaviour. The copy must start at 0 instead of 42, unlike a
        // record, whose private fields are copied.
        root.SetRuntime(42);
        root.Internal = 5;
        root.Auto = "auto";
        root.Position = new Vector3(1, 2, 3);
        root.enabled = false;

        var copyRoot = host.Scene.Instantiate(template).GetComponent<Holder>()!;

        Assert.Same(mesh, copyRoot.Mesh);
        // The delegate could still refer to objects of the template, so the copy starts without
        // one.
        Assert.Null(copyRoot.Callback);
        Assert.Equal(0, copyRoot.Runtime);
        Assert.Equal(5, copyRoot.Internal);
        // An auto-property with a public setter counts as authored data, as public and internal
        // fields do.
        Assert.Equal("auto", copyRoot.Auto);
        Assert.Equal(new Vector3(1, 2, 3), copyRoot.Position);
        Assert.False(copyRoot.enabled);
        Assert.Equal(11, copyRoot.BaseField); // base classes' fields are authored too
    }

    [Fact]
    public void Names_tags_layers_poses_and_active_flags_are_copied()
    {
        using var host = new TestHost();
        var (template, _, hand) = MakeTree();
        template.tag = "Enemy";
        hand.gameObject.layer = 9;
        hand.transform.localPosition = new Vector3(0, 1, 0);
        hand.transform.localRotation = Rotation.Euler(0, 90, 0);
        // Only the hand is switched off; the copied root must still be active in the scene.
        hand.gameObject.SetActive(false);

        var copy = host.Scene.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyHand = copy.transform.Find("Arm/Hand")!;

        Assert.Equal("Enemy", copy.tag);
        Assert.Equal(9, copyHand.gameObject.layer);
        Assert.False(copyHand.gameObject.activeSelf);
        Assert.True(copy.activeInHierarchy);
        // The root is placed at x = 5, the arm adds 0.5 upwards and the hand 1, which makes (5,
        // 1.5, 0).
        AssertNear(new Vector3(5, 1.5f, 0), copyHand.position);
        Assert.Equal(90f, copyHand.localEulerAngles.Y, 3);
    }

    /// <summary>
    /// A requested value of null means the copy takes the template's flag; a given value overrides
    /// it, as in the last case.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, false, false)]
    public void A_clone_takes_the_roots_authored_active_flag_unless_told(bool authored, bool? requested, bool expected)
    {
        using var host = new TestHost();
        var (template, _, _) = MakeTree();
        template.SetActive(authored);
        var copy = host.Scene.Instantiate(template, null, requested);
        Assert.Equal(expected, copy.activeSelf);
        // Cloning must leave the template's own flag as it was, also when the copy is asked to
        // differ.
        Assert.Equal(authored, template.activeSelf);
    }

    [Fact]
    public void A_clone_runs_awake_once_with_its_pose_already_set()
    {
        using var host = new TestHost();
        var template = new GameObject("T");
        template.AddComponent<PoseProbe>();
        var copy = host.Scene.Instantiate(template, new Vector3(3, 4, 5), Quaternion.Identity);
        // The template stands at the origin, so an Awake that ran before the pose was applied
        // would have recorded zero.
        Assert.Equal(new Vector3(3, 4, 5), copy.GetComponent<PoseProbe>()!.SeenAtAwake);
    }

    /// <summary>
    /// The arm carries no Holder, so the path to the hand crosses a plain object. Hand to root is
    /// the only link set here; each test adds the others.
    /// </summary>
    private static (GameObject Template, Holder Root, Holder Hand) MakeTree()
    {
        var root = new GameObject("Root");
        var arm = new GameObject("Arm", root.transform);
        arm.transform.localPosition = new Vector3(0, 0.5f, 0);
        var hand = new GameObject("Hand", arm.transform);
        var rootHolder = root.AddComponent<Holder>();
        var handHolder = hand.AddComponent<Holder>();
        handHolder.Parent = rootHolder;
        return (root, rootHolder, handHolder);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Implementing IAsset is what makes the cloner share this object instead of copying it.
    /// </summary>
    public sealed class SharedMesh : IAsset;

    /// <summary>
    /// A plain class, neither a component nor an asset, so each clone gets its own instance with
    /// all fields carried over.
    /// </summary>
    public sealed class Settings
    {
        public float Mass;
        public string Label = "";
        public Settings? Next;
        public Holder? Owner;
        private int _private = 7;
        public int Private => _private;
    }

    /// <summary>
    /// Holds a field outside the concrete class, to show that cloning also walks up to base
    /// classes.
    /// </summary>
    public abstract class HolderBase : Behaviour
    {
        public int BaseField = 11;
    }

    public sealed class Holder : HolderBase
    {
        public Holder? Hand;
        public GameObject? HandObject;
        public Transform? Target;
        public Holder? Self;
        public Holder? Parent;
        public List<Holder>? List;
        public Transform[]? Array;
        public Dictionary<string, Holder>? Map;
        public List<int>? Numbers;
        public Settings? Settings;
        public SharedMesh? Mesh;
        public Action? Callback;
        internal int Internal;
        public string Auto { get; set; } = "";
        public Vector3 Position;
        /// <summary>
        /// Private state of a behaviour belongs to one running instance and is not cloned.
        /// </summary>
        private int _runtime;

        public int Runtime => _runtime;
        public void SetRuntime(int value) => _runtime = value;
    }

    public sealed class PoseProbe : Behaviour
    {
        public Vector3 SeenAtAwake;

        /// <summary>
        /// Awake overwrites whatever value cloning put in the field, so the test reads the pose as
        /// this instance saw it.
        /// </summary>
        protected override void Awake() => SeenAtAwake = transform.position;
    }
}
