using System.Numerics;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// How finely a round shape (a sphere, a capsule) is drawn: by how many pixels its radius covers on the screen. A
/// circle drawn with n sides falls short of its edge by r·(1 − cos(π/n)); each level is used only while that stays
/// under a quarter of a pixel (smooth edges sample a pixel at quarter steps: a nearer edge moves no sample more
/// than rounding does), so a shape never shows its change of level. The software renderer shades every vertex it
/// is sent: a fighter's joints and limbs, small on a phone's screen, are most of a frame's vertices.
/// </summary>
internal static class LevelOfDetail
{
    /// <summary>The levels' sides around (full detail first), for spheres and capsules alike.</summary>
    public static readonly int[] Sides = [20, 12, 8];

    /// <summary>The most a level's outline may fall short of the true edge, in pixels.</summary>
    public const float MostShortfall = 0.25f;

    /// <summary>Where the next level down is used: below this many pixels of radius.</summary>
    public static readonly float[] Below = [MostRadius(12), MostRadius(8)];

    /// <summary>The level (0: full detail) for a radius of <paramref name="pixels"/> on the screen.</summary>
    public static int Level(float pixels)
    {
        int level = 0;
        while (level < Below.Length && pixels < Below[level]) level++;
        return level;
    }

    /// <summary>The largest radius, in pixels, a circle of <paramref name="sides"/> sides draws within <see cref="MostShortfall"/> of.</summary>
    public static float MostRadius(int sides) => MostShortfall / (1f - MathF.Cos(MathF.PI / sides));

    /// <summary>
    /// The pixels a round shape's radius covers: its cross-section (a capsule's is its width, not its length) at
    /// its distance from the eye, with <paramref name="pixelsPerUnit"/> pixels for a unit at a distance of one.
    /// </summary>
    public static float PixelRadius(PrimitiveType shape, in Matrix4x4 world, Vector3 eye, float pixelsPerUnit)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float radius = 0.5f * (shape == PrimitiveType.Sphere ? MathF.Max(sy, MathF.Max(sx, sz)) : MathF.Max(sx, sz));
        float distance = Vector3.Distance(new Vector3(world.M41, world.M42, world.M43), eye);
        return distance <= radius ? float.PositiveInfinity : radius * pixelsPerUnit / distance;
    }

    /// <summary>Pixels a unit covers at a distance of one, through a camera of this field of view onto a picture this tall.</summary>
    public static float PixelsPerUnit(float fieldOfViewDegrees, int pictureHeight) =>
        pictureHeight * 0.5f / MathF.Tan(fieldOfViewDegrees * 0.5f * Rotation.Deg2Rad);
}
