/*
 * Builds the skeleton and the clips that the animator cases pose it with. The constructor gets the
 * skeleton from BuildTemplate, which leaves it outside the scene so that it can also serve for
 * cloning, and then adds it to the host's scene. The clip makers key the spine about X, and Still
 * also keys the hips' height, so SpineAngle and the hips' position are enough to tell which pose
 * is showing.
 */
using System.Numerics;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Animation;

/// <summary>A small skeleton (Body/Hips/Spine/Head and Body/Hips/Leg) with an animator, live in a test host.</summary>
internal sealed class Rig
{
    public static readonly Vector3 LegRest = new(0.2f, -0.5f, 0f);

    public Rig(TestHost host, AnimatorController controller)
    {
        Root = BuildTemplate(controller);
        host.Scene.Add(Root);
        Animator = Root.GetComponent<Animator>()!;
    }

    public GameObject Root { get; }
    public Animator Animator { get; }
    /// <summary>
    /// The bones are found by path from the root at each read, so the names given in BuildTemplate
    /// must match these paths and those in the clips.
    /// </summary>
    public Transform Hips => Root.transform.Find("Hips")!;
    public Transform Spine => Root.transform.Find("Hips/Spine")!;
    public Transform Head => Root.transform.Find("Hips/Spine/Head")!;
    public Transform Leg => Root.transform.Find("Hips/Leg")!;

    public static GameObject BuildTemplate(AnimatorController controller)
    {
        var root = new GameObject("Body");
        var hips = new GameObject("Hips", root.transform);
        // This height equals the default hipsY of Still, so a still pose moves the hips only when
        // it asks for another height.
        hips.transform.localPosition = new Vector3(0, 1, 0);
        var spine = new GameObject("Spine", hips.transform);
        spine.transform.localPosition = new Vector3(0, 0.3f, 0);
        new GameObject("Head", spine.transform).transform.localPosition = new Vector3(0, 0.4f, 0);
        new GameObject("Leg", hips.transform).transform.localPosition = LegRest;
        root.AddComponent<Animator>().controller = controller;
        return root;
    }

    /// <summary>A still pose: the spine bent about X by <paramref name="spineDegrees"/>, the hips at height <paramref name="hipsY"/>.</summary>
    public static AnimationClip Still(string name, float spineDegrees, float hipsY = 1f) =>
        new AnimationClipBuilder(name)
            .Pose("Hips/Spine", new Vector3(spineDegrees, 0, 0))
            .Move("Hips", 0f, new Vector3(0, hipsY, 0))
            .Build();

    /// <summary>The spine turning about X from 0 to <paramref name="degrees"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Swing(string name, float degrees, float length, bool loop) =>
        new AnimationClipBuilder(name, length, loop)
            .Rotate("Hips/Spine", 0f, Vector3.Zero)
            .Rotate("Hips/Spine", length, new Vector3(degrees, 0, 0))
            .Build();

    /// <summary>
    /// Measures the whole turn away from no rotation, in degrees. It equals the bend asked of a
    /// clip because Still and Swing turn the spine about X alone.
    /// </summary>
    public static float SpineAngle(Transform spine) => Rotation.Angle(spine.localRotation, Quaternion.Identity);
}
