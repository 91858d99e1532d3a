/*
 * Checks that a pointer tap ends up in OnMouseDown of the right world object, unless an interface
 * element takes it first. World sets up a camera with two Tappable objects in line and a
 * SphereRaycaster in the context, so routing is tested without physics. The last test registers no
 * raycaster of its own and uses box colliders instead. A script is queued on ScriptedPointer, a
 * few frames run, and the tap counters are compared; they add up over a test.
 */
using System.Numerics;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

public class WorldTapTests
{
    public sealed class Tappable : Behaviour
    {
        public int taps;

        protected override void OnMouseDown() => taps++;
    }

    /// <summary>Spheres of radius 0.5 at their objects' positions, for the routing alone.</summary>
    private sealed class SphereRaycaster(params GameObject[] targets) : IWorldTapRaycaster
    {
        /// <summary>
        /// Projects each target's centre onto the ray: along is the distance to the closest point,
        /// miss how far the ray passes from the centre. The direction must have unit length for
        /// this to hold. Targets behind the origin are skipped and the smallest along wins: from z
        /// = −10, Near at 0 gives 10 and beats Far at 5 with 15.
        /// </summary>
        public bool Raycast(Ray ray, float maxDistance, out GameObject? hit)
        {
            hit = null;
            float best = maxDistance;
            foreach (var go in targets)
            {
                var toCentre = go.transform.position - ray.origin;
                float along = Vector3.Dot(toCentre, ray.direction);
                float miss = (toCentre - ray.direction * along).Length();
                if (along > 0f && miss <= 0.5f && along < best)
                {
                    best = along;
                    hit = go;
                }
            }
            return hit is not null;
        }
    }

    /// <summary>
    /// Near stays at the origin, so both objects lie on the camera's central line. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static (TestHost, Tappable Near, Tappable Far) World()
    {
        var t = new TestHost();
        var cam = t.Spawn("LobbyCamera", typeof(Camera));
        cam.transform.position = new Vector3(0, 0, -10);
        var near = t.Spawn("Near", typeof(Tappable));
        var far = t.Spawn("Far", typeof(Tappable));
        far.transform.position = new Vector3(0, 0, 5);
        t.Context.Set<IWorldTapRaycaster>(new SphereRaycaster(near, far));
        return (t, near.GetComponent<Tappable>()!, far.GetComponent<Tappable>()!);
    }

    /// <summary>
    /// The middle of the 540 × 960 screen, where the ray runs straight along the camera's view.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void A_tap_reaches_the_nearest_collider_only()
    {
        var (t, near, far) = World();
        using (t)
        {
            // The second press, near the corner, misses both spheres, so the count must stay at
            // one.
            t.Context.Get<ScriptedPointer>().Tap(Centre).Wait(1).PressAt(new Vector2(10, 10)).Release();
            t.Host.RunFrames(5);
            Assert.Equal(1, near.taps);
            Assert.Equal(0, far.taps);
        }
    }

    [Fact]
    public void A_tap_on_an_interface_element_does_not_reach_the_world_but_one_through_a_non_target_does()
    {
        var (t, near, _) = World();
        using (t)
        {
            var canvas = Ui.PixelCanvas(t.Scene).transform;
            // Covers x 200 to 340 and y 400 to 560, and so the tapped centre.
            var panel = Ui.Image(canvas, "Panel", 200, 400, 140, 160);
            var button = panel.gameObject.AddComponent<Button>();
            button.interactable = false; // even a button that is not pressable takes the tap
            var pointer = t.Context.Get<ScriptedPointer>();
            pointer.Tap(Centre);
            t.Host.RunFrames(2);
            Assert.Equal(0, near.taps);

            // As a non-target the panel lets the same tap through, although its button is still
            // there.
            panel.raycastTarget = false;
            pointer.Tap(Centre);
            t.Host.RunFrames(2);
            Assert.Equal(1, near.taps);
        }
    }

    [Fact]
    public void The_tap_uses_the_camera_that_is_drawing()
    {
        var (t, near, far) = World();
        using (t)
        {
            // A second camera drawn on top, looking at the far object from the side.
            var side = t.Spawn("MainCamera", typeof(Camera)).GetComponent<Camera>()!;
            // The greater depth draws on top, and the tap must follow that camera.
            side.depth = 1;
            // Looks along x at z = 5, straight through Far; Near is 5 units off this line and
            // cannot be hit.
            side.transform.SetPositionAndRotation(new Vector3(-10, 0, 5), Rotation.LookRotation(Vector3.UnitX));
            t.Context.Get<ScriptedPointer>().Tap(Centre);
            t.Host.RunFrames(2);
            Assert.Equal((0, 1), (near.taps, far.taps));

            // With the side camera off, the tap goes through the first one again and finds Near.
            side.enabled = false;
            t.Context.Get<ScriptedPointer>().Tap(Centre);
            t.Host.RunFrames(2);
            Assert.Equal((1, 1), (near.taps, far.taps));
        }
    }

    [Fact]
    public void Through_physics_a_tap_reaches_the_nearest_collider_and_not_one_behind_an_interface_element()
    {
        using var t = new TestHost();
        var cam = t.Spawn("LobbyCamera", typeof(Camera));
        cam.transform.position = new Vector3(0, 0, -10);
        Tappable Stand(string name, float z)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0, 0, z);
            // The collider and the position are in place before the object joins the scene.
            go.AddComponent<BoxCollider>();
            var tappable = go.AddComponent<Tappable>();
            t.Scene.Add(go);
            return tappable;
        }
        var near = Stand("NearStand", 0f);
        var far = Stand("FarStand", 4f);
        var pointer = t.Context.Get<ScriptedPointer>();

        pointer.Tap(Centre);
        t.Host.RunFrames(2);
        Assert.Equal((1, 0), (near.taps, far.taps));

        // Without its collider the nearer object no longer stops the ray, so the tap reaches the
        // one behind.
        near.GetComponent<BoxCollider>()!.enabled = false;
        pointer.Tap(Centre);
        t.Host.RunFrames(2);
        Assert.Equal((1, 1), (near.taps, far.taps));

        var canvas = Ui.PixelCanvas(t.Scene).transform;
        // Covers the centre from (170, 380) to (370, 580). It has no Button; being a raycast
        // target is enough to keep the tap from the world, so both counts stay as they were.
        Ui.Image(canvas, "StartButton", 170, 380, 200, 200);
        pointer.Tap(Centre);
        t.Host.RunFrames(2);
        Assert.Equal((1, 1), (near.taps, far.taps));
        Assert.Empty(t.Log.Errors);
    }
}
