/*
 * Pins down how AnimationLoader turns JSON into clips and controllers and how it reports bad
 * input. Good texts are parsed and then sampled, or played on an Animator through TestHost and
 * Rig, so the numbers are checked where they are used. Broken ones must raise
 * AnimationDataException with the source and the path of the offending field, which the two
 * theories check row by row. Clips loaded from a folder or assembled with AnimationClipBuilder are
 * held to the same reporting. Controllers find their clips by name in the shared Clips dictionary.
 */
using System.Numerics;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Engine.Tests.Animation;

public class AnimationLoaderTests
{
    /// <summary>
    /// The note inside must be skipped by the parser. The last spine key sits at 0.4 while the
    /// length is 0.8, and the quaternion has length 2, so holding past the last key and normalising
    /// both get exercised.
    /// </summary>
    private const string Clip = """
        { "name": "Run", "length": 0.8, "loop": true,
          // designers leave notes
          "tracks": [
            { "path": "Hips/Spine", "rotations": [ { "t": 0, "euler": [0, 0, 0] }, { "t": 0.4, "euler": [90, 0, 0] } ] },
            { "path": "Hips", "positions": [ { "t": 0, "position": [0, 1, 0] } ], "rotations": [ { "t": 0, "quaternion": [0, 0, 0, 2] } ] }
          ] }
        """;

    /// <summary>
    /// Filled once for the class: if ParseClip threw here, the type initializer would fail and take
    /// the other tests down with it.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> Clips = new()
    {
        ["Run"] = AnimationLoader.ParseClip(Clip, "run.json"),
        ["Die"] = Rig.Still("Die", 90f),
    };

    [Fact]
    public void A_clip_file_gives_its_keys_in_local_poses()
    {
        var clip = Clips["Run"];
        Assert.Equal(("Run", 0.8f, true, 2), (clip.name, clip.length, clip.loop, clip.tracks.Count));
        var spine = clip.tracks[0];
        // 0.2 is halfway between the keys at 0 and 0.4, so half of 90 degrees. At 0.7 the last key
        // still holds, although the clip loops: nothing blends back towards the first key.
        Assert.Equal(45f, Rotation.Angle(spine.SampleRotation(0.2f), Quaternion.Identity), 2);
        Assert.Equal(90f, Rotation.Angle(spine.SampleRotation(0.7f), Quaternion.Identity), 2);
        // A lone key serves at other times too, so 0.5 gives the value set at 0.
        Assert.Equal(new Vector3(0, 1, 0), clip.tracks[1].SamplePosition(0.5f));
        Assert.Equal(Quaternion.Identity, clip.tracks[1].SampleRotation(0f));
    }

    [Fact]
    public void A_controller_file_plays_on_an_animator()
    {
        // Run is listed second but named as defaultState, so the default index must be 1. The
        // transition needs both the Die trigger and Pose above 2, which the default of 3 already
        // meets.
        const string json = """
            { "name": "Enemy", "defaultState": "Run",
              "parameters": [ { "name": "Die", "type": "trigger" }, { "name": "Pose", "type": "int", "default": 3 } ],
              "states": [ { "name": "Dead", "clip": "Die" }, { "name": "Run", "clip": "Run", "speed": 2 } ],
              "transitions": [ { "from": "any", "to": "Dead", "trigger": "Die", "duration": 0.2,
                                 "conditions": [ { "parameter": "Pose", "mode": "greater", "value": 2 } ] } ] }
            """;
        var controller = AnimationLoader.ParseController(json, "enemy.json", Clips);
        Assert.Equal(("Enemy", 1, 2), (controller.name, controller.DefaultState, controller.Parameters.Count));
        Assert.Equal(2f, controller.States[1].Speed);
        // The state's JSON says nothing of looping; the value comes from the Run clip.
        Assert.True(controller.States[1].Loop);

        using var host = new TestHost(0.125f);
        var rig = new Rig(host, controller);
        Assert.Equal(3, rig.Animator.GetInteger("Pose"));
        rig.Animator.SetTrigger("Die");
        // One frame of 0.125 s is shorter than the 0.2 s cross-fade, yet the target already counts
        // as the current state.
        host.Host.RunFrame();
        Assert.Equal("Dead", rig.Animator.currentStateName);
    }

    [Theory]
    [InlineData("""{ "tracks": [ { "path": "A", "rotations": [ { "t": "soon", "euler": [0, 0, 0] } ] } ] }""", "tracks[0].rotations[0].t", "finite number")]
    [InlineData("""{ "lenght": 1, "tracks": [] }""", "lenght", "unknown field")]
    [InlineData("""{ "name": "x" }""", "tracks", "missing")]
    [InlineData("""{ "tracks": [ { "path": "A", "rotations": [ { "t": 0.5, "euler": [0, 0, 0] }, { "t": 0.5, "euler": [1, 0, 0] } ] } ] }""", "tracks[0].rotations[1].t", "increase")]
    [InlineData("""{ "tracks": [ { "path": "A", "rotations": [ { "t": 0, "euler": [0, 0] } ] } ] }""", "tracks[0].rotations[0].euler", "3 numbers")]
    [InlineData("""{ "tracks": [ { "path": "A", "rotations": [ { "t": 0, "euler": [0, 0, 0], "quaternion": [0, 0, 0, 1] } ] } ] }""", "tracks[0].rotations[0]", "not both")]
    [InlineData("""{ "tracks": [ { "path": "A", "rotations": [ { "t": 0, "quaternion": [0, 0, 0, 0] } ] } ] }""", "tracks[0].rotations[0]", "quaternion")]
    [InlineData("""{ "length": 0.5, "tracks": [ { "path": "A", "positions": [ { "t": 1, "position": [0, 0, 0] } ] } ] }""", "length", "shorter")]
    [InlineData("""{ "tracks": [ { "path": "A", "positions": [ { "t": 0, "position": [0, 0, 0] } ] }, { "path": "A", "positions": [ { "t": 0, "position": [0, 0, 0] } ] } ] }""", "tracks[1].path", "already")]
    [InlineData("""{ "tracks": [ { "rotations": [ { "t": 0, "euler": [0, 0, 0] } ] } ] }""", "tracks[0].path", "path")]
    [InlineData("""{ "tracks": [ { "path": "A" } ] }""", "tracks[0]", "no keys")]
    [InlineData("""{ "tracks": [ }""", "line 1", "not valid JSON")]
    [InlineData("""{ "name": "\ud800", "tracks": [] }""", "name", "not valid text")]
    [InlineData("""{ "tracks": [ { "path": "Hips/\udc00", "rotations": [ { "t": 0, "euler": [0, 0, 0] } ] } ] }""", "tracks[0].path", "not valid text")]
    [InlineData("""{ "tracks": [], "marks": [ { "t": 0, "name": "Step\ud800" } ] }""", "marks[0].name", "not valid text")]
    [InlineData("""{ "name": "Run", "\ud800": 1, "tracks": [] }""", "(names)", "the field after 'name' has a name that is not valid text")]
    [InlineData("""{ "tracks": [ { "\ud800path": "A" } ] }""", "(names)", "the first field of tracks[0] has a name that is not valid text")]
    public void A_broken_clip_is_named_with_its_field(string json, string field, string problem)
    {
        var e = Assert.Throws<AnimationDataException>(() => AnimationLoader.ParseClip(json, "clips/broken.json"));
        Assert.Equal(("clips/broken.json", field), (e.Source, e.Field));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("clips/broken.json: " + field + ": ", e.Message);
    }

    /// <summary>
    /// Names are resolved against the file itself and Clips: Walk is no known clip, Q and Z are no
    /// known states. A trigger must name a trigger parameter and a condition an int one. A
    /// transition with no trigger, exit time or condition is refused, since nothing would say when
    /// to take it.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "clip": "Walk" } ] }""", "states[0].clip", "'Walk'")]
    [InlineData("""{ "states": [] }""", "states", "at least one")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "states[1].name", "twice")]
    [InlineData("""{ "states": [ { "name": "A", "speed": -1 } ] }""", "states[0].speed", "speed")]
    [InlineData("""{ "defaultState": "B", "states": [ { "name": "A" } ] }""", "defaultState", "'B'")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "float" } ], "states": [ { "name": "A" } ] }""", "parameters[0].type", "trigger")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "int" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "trigger": "N" } ] }""", "transitions[0].trigger", "trigger parameter")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "Q", "to": "A", "exitTime": 1 } ] }""", "transitions[0].from", "'Q'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "any", "to": "Z", "exitTime": 1 } ] }""", "transitions[0].to", "'Z'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "transitions[0]", "needs a trigger")]
    [InlineData("""{ "parameters": [ { "name": "T", "type": "trigger" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "exitTime": 1, "conditions": [ { "parameter": "T", "mode": "equals", "value": 1 } ] } ] }""", "transitions[0].conditions[0].parameter", "int parameter")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "int" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "parameter": "N", "mode": "atLeast", "value": 1 } ] } ] }""", "transitions[0].conditions[0].mode", "equals")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "exitTime": 1, "duration": -0.1 } ] }""", "transitions[0].duration", "cross-fade")]
    [InlineData("""{ "states": [ { "name": "\ud800" } ] }""", "states[0].name", "not valid text")]
    [InlineData("""{ "defaultState": "\udfff", "states": [ { "name": "A" } ] }""", "defaultState", "not valid text")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "\ud83d" } ], "states": [ { "name": "A" } ] }""", "parameters[0].type", "not valid text")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A\ud800", "to": "A", "exitTime": 1 } ] }""", "transitions[0].from", "not valid text")]
    public void A_broken_controller_is_named_with_its_field(string json, string field, string problem)
    {
        var e = Assert.Throws<AnimationDataException>(() => AnimationLoader.ParseController(json, "fighter.controller.json", Clips));
        Assert.Equal(("fighter.controller.json", field), (e.Source, e.Field));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Files_are_named_by_their_path_and_a_clip_defaults_to_its_file_name()
    {
        var folder = Directory.CreateTempSubdirectory("clips");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Wave.json"), """{ "tracks": [ { "path": "Arm", "rotations": [ { "t": 0, "euler": [0, 0, 0] }, { "t": 2, "euler": [0, 0, 90] } ] } ] }""");
            var clips = AnimationLoader.LoadClips(folder.FullName);
            // Neither name nor length is in the file: the name comes from Wave.json without its
            // extension, the length from the last key, at 2.
            Assert.Equal(2f, clips["Wave"].length);

            string broken = Path.Combine(folder.FullName, "Bad.json");
            File.WriteAllText(broken, """{ "tracks": 3 }""");
            // Wave.json is still there and still valid, so one bad file fails the whole folder.
            var e = Assert.Throws<AnimationDataException>(() => AnimationLoader.LoadClips(folder.FullName));
            Assert.Equal((broken, "tracks"), (e.Source, e.Field));

            // Assert.Throws wants the exact type, so a FileNotFoundException passing through would
            // fail here.
            var missing = Assert.Throws<AnimationDataException>(() => AnimationLoader.LoadClip(Path.Combine(folder.FullName, "none.json")));
            Assert.Contains("none.json", missing.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Clips_built_in_code_are_checked_like_files()
    {
        var e = Assert.Throws<AnimationDataException>(() =>
            new AnimationClipBuilder("Punch").Rotate("Arm", 0.2f, Vector3.Zero).Rotate("Arm", 0.2f, Vector3.One).Build());
        Assert.Contains("clip 'Punch'", e.Source);
        Assert.Equal("tracks[0].rotations[1].t", e.Field);

        // Keys are added out of order, 0.5 before 0, and must end up sorted: 0.25 lies halfway to
        // 90 degrees. Equal times, as above, cannot be sorted into an increasing order and stay an
        // error.
        var clip = new AnimationClipBuilder("Kick").Rotate("Leg", 0.5f, new Vector3(90, 0, 0)).Rotate("Leg", 0f, Vector3.Zero).Build();
        Assert.Equal(45f, Rotation.Angle(clip.tracks[0].SampleRotation(0.25f), Quaternion.Identity), 2);
    }
}
