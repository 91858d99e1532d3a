using System.Numerics;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Characters;

/// <summary>
/// A still clip that keys every segment of a skeleton at its rest pose. An animator playing it puts a body that
/// physics left lying back into its built shape, which a clip without tracks would not touch.
/// </summary>
public static class RestPose
{
    public static AnimationClip Clip(SkeletonPlan skeleton, string name = "Rest")
    {
        var paths = new Dictionary<string, string>(skeleton.Segments.Count);
        var builder = new AnimationClipBuilder(name);
        foreach (var s in skeleton.Segments)
        {
            string path = s.Parent is null ? s.Name : paths[s.Parent] + "/" + s.Name;
            paths.Add(s.Name, path);
            builder.Pose(path, Vector3.Zero, s.Position);
        }
        return builder.Build();
    }
}
