/*
 * Builds a three-joint arm carrying a LimbSpan and checks when that component rewrites the local
 * placement of its shape. Each test makes its own Arm, whose constructor already runs one frame,
 * then moves something, runs frames and compares what the shape holds with what a fresh
 * calculation gives, or with what it held before. The scene lives in the Arm, so disposing the Arm
 * ends the test host too.
 */
using System.Numerics;
using Ragbrawl.Content.Characters.Looks;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Tests.Characters;

/// <summary>A limb's shape spans its two joints after every move of either, and is left alone while neither moves.</summary>
public sealed class LimbSpanTests
{
    private sealed class Arm : IDisposable
    {
        public readonly TestHost T = new();
        public readonly Transform Body, Upper, Lower, Look;
        public readonly LimbSpan Span;

        public Arm()
        {
            var body = new GameObject("Body");
            var upper = new GameObject("Upper", body.transform);
            var lower = new GameObject("Lower", upper.transform);
            lower.transform.localPosition = new Vector3(0f, -0.3f, 0f);
            var look = new GameObject("Look", upper.transform);
            Span = upper.AddComponent<LimbSpan>();
            Span._end = lower.transform;
            Span._look = look.transform;
            T.Scene.Add(body);
            (Body, Upper, Lower, Look) = (body.transform, upper.transform, lower.transform, look.transform);
            // One frame runs here so that a test starts from a shape already placed, and what it
            // sees afterwards comes from its own moves.
            T.Host.RunFrame();
        }

        // Where the shape would be put if it were worked out now.
        public (Vector3 Position, Quaternion Rotation, Vector3 Scale) Expected()
        {
            // Refresh overwrites the shape, so its placement is saved here and put back below.
            // Without that, Shown read after Expected would return what Refresh had just written,
            // and the comparison would pass even if the frame had done nothing.
            var saved = (Look.localPosition, Look.localRotation, Look.localScale);
            Span.Refresh();
            var expected = (Look.localPosition, Look.localRotation, Look.localScale);
            (Look.localPosition, Look.localRotation, Look.localScale) = saved;
            return expected;
        }

        public (Vector3, Quaternion, Vector3) Shown() => (Look.localPosition, Look.localRotation, Look.localScale);

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("the end joint")]
    [InlineData("the limb's own joint")]
    [InlineData("the body above both")]
    [InlineData("the end joint, twice between frames")]
    public void After_a_move_of_either_joint_the_shape_spans_them_again(string moved)
    {
        using var arm = new Arm();
        switch (moved)
        {
            case "the end joint": arm.Lower.localPosition = new Vector3(0.1f, -0.35f, 0.05f); break;
            case "the limb's own joint": arm.Upper.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f); break;
            case "the body above both": arm.Body.localScale = new Vector3(1f, 1.5f, 1f); break;
            default:
                // Two moves before a single frame: the shape must fit the last position, not the
                // first.
                arm.Lower.localPosition = new Vector3(0.1f, -0.35f, 0.05f);
                arm.Lower.localPosition = new Vector3(-0.2f, -0.25f, 0f);
                break;
        }
        arm.T.Host.RunFrame();
        Assert.Equal(arm.Expected(), arm.Shown());
    }

    [Fact]
    public void While_neither_joint_moves_the_shape_is_not_written()
    {
        using var arm = new Arm();
        var shown = arm.Shown();
        // Taken after the constructor's frame, so the first placement of the shape is not counted
        // as a write.
        int stamp = arm.Look.ChangeStamp;
        // A body moving elsewhere in the scene is no move of the limb.
        var other = arm.T.Spawn("Other");
        for (int i = 0; i < 10; i++)
        {
            other.transform.position = new Vector3(i, 0f, 0f);
            arm.T.Host.RunFrame();
        }
        Assert.Equal(stamp, arm.Look.ChangeStamp);
        Assert.Equal(shown, arm.Shown());
    }
}
