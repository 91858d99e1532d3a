/*
 * Fills a scene with a small animated demonstration: camera, lights, coloured shapes, a spark
 * fountain and the interface panel. ShowcaseScene.Build places it all once, using Shape for the
 * solid objects, and attaches the small behaviours declared below it. After that Spinner, Bobber
 * and Pulse each animate their own object in Update. Spinner adds a turn each frame, while the
 * other two work out their value afresh from game time and a starting value saved in Start.
 */
using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Showcase;

/// <summary>
/// What the executable shows until the game's own scene exists: lit shapes on a floor, a burst of sparks that
/// repeats, and an interface panel with a button that reacts.
/// </summary>
public static class ShowcaseScene
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = Color.FromHex("#8FB8DE");
        camera.transform.position = new Vector3(0f, 3.6f, -7.2f);
        camera.transform.LookAt(new Vector3(0f, 0.9f, 0.6f));
        scene.Add(camera);

        var sun = new GameObject("Sun");
        var key = sun.AddComponent<Light>();
        key.color = Color.FromHex("#FFF1DC");
        key.intensity = 0.95f;
        sun.transform.rotation = Rotation.Euler(50f, -35f, 0f);
        scene.Add(sun);

        var sky = new GameObject("Sky light");
        var ambient = sky.AddComponent<Light>();
        // Without this light, the sides turned away from the sun would get no light from the
        // scene's lamps.
        ambient.type = LightType.Ambient;
        ambient.color = Color.FromHex("#A9B8D6");
        ambient.intensity = 0.45f;
        scene.Add(sky);

        var floor = Shape("Floor", PrimitiveType.Plane, new Material("Floor") { color = Color.FromHex("#6E8B5E") }, Vector3.Zero, new Vector3(80f, 1f, 80f));
        // Floor and arena only lie beneath the other shapes, so they are left out of the shadow
        // casting.
        floor.GetComponent<MeshRenderer>()!.castShadows = false;
        scene.Add(floor);
        var pad = Shape("Arena", PrimitiveType.Cylinder, new Material("Arena") { color = Color.FromHex("#D9C9A3") }, new Vector3(0f, 0.04f, 0.6f), new Vector3(4.6f, 0.04f, 4.6f));
        pad.GetComponent<MeshRenderer>()!.castShadows = false;
        scene.Add(pad);

        // The spin toggle finds this object and the pill by name; renaming either means changing
        // ShowcaseDriver.SetSpin too.
        var box = Shape("Crate", PrimitiveType.Box, new Material("Red") { color = Color.FromHex("#D94B3D") }, new Vector3(-1.35f, 0.55f, 0.2f), new Vector3(0.9f));
        box.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, 35f, 0f);
        scene.Add(box);

        var ball = Shape("Ball", PrimitiveType.Sphere, new Material("Teal") { color = Color.FromHex("#2FA7A0") }, new Vector3(1.3f, 0.7f, 0.1f), new Vector3(1f));
        // Floats between y 0.7, where it is placed, and 1.05.
        ball.AddComponent<Bobber>().height = 0.35f;
        scene.Add(ball);

        var pill = Shape("Pill", PrimitiveType.Capsule, new Material("Gold") { color = Color.FromHex("#F2B134") }, new Vector3(0f, 0.85f, 1.5f), new Vector3(0.5f, 0.42f, 0.5f));
        pill.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, 0f, 40f);
        scene.Add(pill);

        // Pulse scales the material's emission, so that colour must not be black or there would be
        // nothing to see.
        var glow = Shape("Lamp", PrimitiveType.Sphere, new Material("Glow") { color = Color.FromHex("#FF8A3D"), emission = Color.FromHex("#7A2E00") }, new Vector3(0f, 0.35f, -0.9f), new Vector3(0.45f));
        glow.AddComponent<Pulse>();
        scene.Add(glow);

        var post = Shape("Post", PrimitiveType.Cylinder, new Material("Violet") { color = Color.FromHex("#7A5CC4"), shading = ShadingKind.Toon }, new Vector3(2.4f, 0.6f, 2.4f), new Vector3(0.5f, 0.6f, 0.5f));
        scene.Add(post);

        // The panel's button finds this object by its name to fire extra sparks.
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(0f, 0.6f, -0.9f);
        // Points the emitter's forward axis straight up. The up hint is Z because one along Y
        // would be parallel to the direction and leave the roll undefined.
        sparks.transform.rotation = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = sparks.AddComponent<ParticleSystem>();
        // Room for one looping burst of 60 and 36 more particles.
        ps.capacity = 96;
        ps.duration = 1.6f;
        ps.loop = true;
        // No steady stream: the sparks come from the burst of 60 at the start of each 1.6 s loop.
        // With a lifetime of 1.2 s, one burst is gone about 0.4 s before the next.
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 60));
        ps.startLifetime = 1.2f;
        ps.startSpeed = 4.2f;
        ps.speedVariation = 0.35f;
        ps.spreadAngle = 40f;
        ps.startSize = 0.17f;
        ps.endSize = 0.04f;
        ps.startColor = Color.FromHex("#FFC83D");
        ps.endColor = Color.FromHex("#E8401830");
        ps.gravityModifier = 0.8f;
        scene.Add(sparks);

        ShowcasePanel.Build(scene);
    }

    /// <summary>
    /// Makes the object but does not add it to the scene, so the caller can first attach behaviours
    /// or change its renderer.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveType primitive, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = primitive;
        r.material = material;
        go.transform.position = position;
        go.transform.localScale = scale;
        return go;
    }
}

/// <summary>Turns its object steadily.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 degreesPerSecond = new(0f, 45f, 0f);

    /// <summary>
    /// Scaled by the frame's length, so the speed does not depend on the frame rate: the crate's 35
    /// degrees per second make a full turn in about 10 s.
    /// </summary>
    protected override void Update() => transform.Rotate(degreesPerSecond * Time.DeltaTime);
}

/// <summary>Floats its object up and down.</summary>
public sealed class Bobber : Behaviour
{
    public float height = 0.3f;
    public float speed = 2f;
    /// <summary>
    /// The lowest point of the float, taken from where the object stands when Start runs.
    /// </summary>
    private Vector3 _home;

    protected override void Start() => _home = transform.position;

    /// <summary>
    /// Sets the position from the home point each frame instead of adding to it, so errors do not
    /// build up; a move made by other code after Start is overwritten.
    /// </summary>
    protected override void Update() =>
        transform.position = _home + new Vector3(0f, height * (0.5f + 0.5f * MathF.Sin(Time.GameTime * speed)), 0f);
}

/// <summary>Breathes its material's glow.</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>
    /// Stays null when the object has no renderer or material, and Update then does nothing.
    /// </summary>
    private Material? _material;
    private Color _base;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r?.material is null) return;
        // Works on its own copy, so other objects that use the same material do not pulse with it.
        _material = r.material.Clone();
        r.material = _material;
        _base = _material.emission;
    }

    protected override void Update()
    {
        if (_material is null) return;
        // Scales the saved colour, not the current one, which would compound from frame to frame.
        // The factor runs from 0 to 1.2, so the glow goes fully dark and then a little above its
        // set strength, about every 2.1 s.
        _material.emission = _base * (0.6f + 0.6f * MathF.Sin(Time.GameTime * 3f));
    }
}
