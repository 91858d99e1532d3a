using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Content.Layers;

namespace Ragbrawl.Content.Characters;

/// <summary>
/// The standing humanoid both the fighter and the enemies are made of: fifteen segments named as the fighter's
/// <see cref="BodyParts"/>, facing +Z with its feet on the root's origin, arms hanging at its sides. Proportions
/// are for a body of 1.8 units and scale with <c>height</c>; masses scale with the body's volume.
/// </summary>
public static class HumanoidSkeleton
{
    public const float StandardHeight = 1.8f;

    /// <summary>The fighter's skeleton: its four striking ends hurt enemies.</summary>
    public static SkeletonPlan Fighter(string name = "Fighter", float height = StandardHeight) =>
        Create(name, height, GameLayers.PlayerAttack);

    /// <summary>
    /// An enemy-shaped skeleton: every segment on "Default" (an enemy's striking ends join "EnemyAttack" only while
    /// it may strike) and the lighter drag its parts use.
    /// </summary>
    public static SkeletonPlan Enemy(string name = "Enemy", float height = StandardHeight) =>
        Create(name, height, GameLayers.Default) with { Drag = 2f, AngularDrag = 1f };

    public static SkeletonPlan Create(string name, float height, string strikingLayer, string bodyLayer = GameLayers.Default)
    {
        if (!float.IsFinite(height) || height <= 0f) throw new ArgumentException($"character '{name}': height {height} must be positive", nameof(height));
        float k = height / StandardHeight;
        float m = k * k * k;
        var down = -Vector3.UnitY;
        var up = Vector3.UnitY;

        SegmentPlan Seg(BodyParts part, BodyParts? parent, Vector3 at, ShapePlan shape, float mass, JointPlan? joint,
            string? layer = null, StrikingLimb limb = StrikingLimb.None) =>
            new(part.ToString(), parent?.ToString(), at * k, shape.Scaled(k), mass * m, joint, layer ?? bodyLayer, limb);

        // Ranges of a supple human body, wide enough for every authored stance (a boxer's bent elbows, a
        // chambered knee, arms thrown up): switching to the ragdoll from a pose must not snap a joint back.
        var spine = new JointPlan(up, 45f, -45f, 45f);
        var neck = new JointPlan(up, 45f, -50f, 50f);
        var shoulder = new JointPlan(down, 130f, -60f, 60f);
        var elbow = new JointPlan(down, 140f, -30f, 30f);
        var wrist = new JointPlan(down, 50f, -20f, 20f);
        var hip = new JointPlan(down, 115f, -35f, 35f);
        var knee = new JointPlan(down, 135f, -10f, 10f);
        var ankle = new JointPlan(down, 40f, -10f, 10f);

        var segments = new List<SegmentPlan>
        {
            Seg(BodyParts.Hips, null, new(0f, 0.95f, 0f), ShapePlan.Box(new(0.32f, 0.18f, 0.2f), Vector3.Zero), 3f, null),
            Seg(BodyParts.Torso, BodyParts.Hips, new(0f, 0.1f, 0f), ShapePlan.Capsule(0.15f, 0.48f, new(0f, 0.22f, 0f)), 3f, spine),
            Seg(BodyParts.Head, BodyParts.Torso, new(0f, 0.5f, 0f), ShapePlan.Sphere(0.11f, new(0f, 0.1f, 0f)), 1f, neck),

            Seg(BodyParts.LeftHand, BodyParts.Torso, new(-0.22f, 0.4f, 0f), ShapePlan.Capsule(0.05f, 0.28f, new(0f, -0.14f, 0f)), 1f, shoulder),
            Seg(BodyParts.LeftForearm, BodyParts.LeftHand, new(0f, -0.28f, 0f), ShapePlan.Capsule(0.045f, 0.25f, new(0f, -0.125f, 0f)), 0.7f, elbow),
            Seg(BodyParts.AttackLeftHand, BodyParts.LeftForearm, new(0f, -0.25f, 0f), ShapePlan.Sphere(0.06f, new(0f, -0.05f, 0f)), 0.4f, wrist,
                strikingLayer, StrikingLimb.LeftHand),
            Seg(BodyParts.RightHand, BodyParts.Torso, new(0.22f, 0.4f, 0f), ShapePlan.Capsule(0.05f, 0.28f, new(0f, -0.14f, 0f)), 1f, shoulder),
            Seg(BodyParts.RightForearm, BodyParts.RightHand, new(0f, -0.28f, 0f), ShapePlan.Capsule(0.045f, 0.25f, new(0f, -0.125f, 0f)), 0.7f, elbow),
            Seg(BodyParts.AttackRightHand, BodyParts.RightForearm, new(0f, -0.25f, 0f), ShapePlan.Sphere(0.06f, new(0f, -0.05f, 0f)), 0.4f, wrist,
                strikingLayer, StrikingLimb.RightHand),

            Seg(BodyParts.LeftHip, BodyParts.Hips, new(-0.1f, -0.05f, 0f), ShapePlan.Capsule(0.07f, 0.42f, new(0f, -0.21f, 0f)), 1.5f, hip),
            Seg(BodyParts.LeftLeg, BodyParts.LeftHip, new(0f, -0.42f, 0f), ShapePlan.Capsule(0.055f, 0.4f, new(0f, -0.2f, 0f)), 1f, knee),
            Seg(BodyParts.AttackLeftFoot, BodyParts.LeftLeg, new(0f, -0.4f, 0f), ShapePlan.Box(new(0.1f, 0.08f, 0.22f), new(0f, -0.03f, 0.05f)), 0.5f, ankle,
                strikingLayer, StrikingLimb.LeftLeg),
            Seg(BodyParts.RightHip, BodyParts.Hips, new(0.1f, -0.05f, 0f), ShapePlan.Capsule(0.07f, 0.42f, new(0f, -0.21f, 0f)), 1.5f, hip),
            Seg(BodyParts.RightLeg, BodyParts.RightHip, new(0f, -0.42f, 0f), ShapePlan.Capsule(0.055f, 0.4f, new(0f, -0.2f, 0f)), 1f, knee),
            Seg(BodyParts.AttackRightFoot, BodyParts.RightLeg, new(0f, -0.4f, 0f), ShapePlan.Box(new(0.1f, 0.08f, 0.22f), new(0f, -0.03f, 0.05f)), 0.5f, ankle,
                strikingLayer, StrikingLimb.RightLeg),
        };
        var main = ShapePlan.Capsule(0.3f, StandardHeight, new(0f, StandardHeight / 2f, 0f)).Scaled(k);
        return new SkeletonPlan(name, segments, main);
    }
}
