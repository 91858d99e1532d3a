/*
 * Pins down the arithmetic that chooses how many sides a round shape is drawn with, without
 * opening a window. Field of view and picture height give the pixels per unit at distance one;
 * that scale, the shape's matrix and the eye give a radius in pixels; the radius gives a level.
 * Level 0 is the finest, and a higher index into Sides is coarser.
 */
using System.Numerics;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Engine.Raylib.Tests;

/// <summary>
/// Which level a round shape is drawn at: never one whose outline falls visibly short of the true edge, coarser as
/// the shape gets smaller, and sized by the shape's width on the screen (a long thin capsule is thin).
/// </summary>
public sealed class LevelOfDetailTests
{
    /// <summary>
    /// How far the middle of a polygon's side lies inside the circle through its corners: 10 pixels
    /// with 16 sides gives 10 × (1 − cos 11.25°), about 0.19 pixels.
    /// </summary>
    private static float Shortfall(float pixels, int sides) => pixels * (1f - MathF.Cos(MathF.PI / sides));

    [Fact]
    public void No_level_falls_short_of_the_edge_and_smaller_shapes_never_get_finer()
    {
        int previous = int.MaxValue;
        for (float pixels = 400f; pixels > 0.25f; pixels *= 0.97f)
        {
            int level = LevelOfDetail.Level(pixels);
            // Level 0 is let off the limit, because a very large shape has no finer level to go
            // to.
            Assert.True(Shortfall(pixels, LevelOfDetail.Sides[level]) <= LevelOfDetail.MostShortfall + 1e-4f || level == 0,
                $"at {pixels:0.00} px level {level} ({LevelOfDetail.Sides[level]} sides) falls {Shortfall(pixels, LevelOfDetail.Sides[level]):0.000} px short");
            Assert.True(level >= (previous == int.MaxValue ? 0 : previous), $"at {pixels:0.00} px the level went back up to {level}");
            previous = level;
        }
        Assert.Equal(LevelOfDetail.Sides.Length - 1, previous);
    }

    [Theory]
    [InlineData(200f, 0)]
    [InlineData(7.5f, 0)]
    [InlineData(7.2f, 1)]
    [InlineData(3.4f, 1)]
    [InlineData(3.2f, 2)]
    [InlineData(0.5f, 2)]
    public void Each_level_takes_over_where_the_finer_one_no_longer_shows(float pixels, int level) =>
        Assert.Equal(level, LevelOfDetail.Level(pixels));

    /// <summary>
    /// Expected is half the width over the distance. A sphere goes by its longest axis (2 / 2 / 10
    /// = 0.1), a capsule by the wider of x and z (0.4 / 2 / 10 = 0.02).
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, float, float> Shapes => new()
    {
        // shape, scale, distance from the eye, radius on the screen in units at a distance of one
        { PrimitiveType.Sphere, Vector3.One, 10f, 0.05f },
        { PrimitiveType.Sphere, Vector3.One, 20f, 0.025f },
        { PrimitiveType.Sphere, new Vector3(0.5f, 2f, 0.5f), 10f, 0.1f },
        { PrimitiveType.Capsule, new Vector3(0.2f, 3f, 0.2f), 10f, 0.01f },
        { PrimitiveType.Capsule, new Vector3(0.4f, 0.5f, 0.2f), 10f, 0.02f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_is_sized_by_its_width_at_its_distance(PrimitiveType shape, Vector3 scale, float distance, float expected)
    {
        // The turn mixes the matrix's axes, so the scale cannot simply be read off its diagonal.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0f) * Matrix4x4.CreateTranslation(0f, 1f, distance);
        var eye = new Vector3(0f, 1f, 0f);
        Assert.Equal(expected * 1000f, LevelOfDetail.PixelRadius(shape, world, eye, 1000f), 0.5f);
    }

    [Fact]
    public void A_shape_round_the_eye_is_drawn_in_full()
    {
        // The sphere has radius 2 and its centre is 1 away, so the eye is inside it.
        var world = Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(1f, 0f, 0f);
        Assert.Equal(0, LevelOfDetail.Level(LevelOfDetail.PixelRadius(PrimitiveType.Sphere, world, Vector3.Zero, 500f)));
    }

    /// <summary>
    /// For 60 degrees and 960 rows: 480 / tan 30° = 831.4.
    /// </summary>
    [Theory]
    [InlineData(60f, 960, 831.4f)]
    [InlineData(90f, 960, 480f)]
    [InlineData(60f, 480, 415.7f)]
    public void A_unit_at_one_covers_half_the_picture_over_the_tangent_of_half_the_view(float fieldOfView, int height, float pixels) =>
        Assert.Equal(pixels, LevelOfDetail.PixelsPerUnit(fieldOfView, height), 0.2f);
}
