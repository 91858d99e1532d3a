using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Weapons;

/// <summary>
/// The guns' bullet: a glowing slug drawn along its forward axis (the way it flies), a small ball collider on
/// the layer that hurts enemies, and a light body that neither falls nor shoves the one it hits much.
/// </summary>
public static class BulletTemplate
{
    public const string Name = "Bullet";
    public const float Radius = 0.06f;

    private static readonly Color Core = Color.FromHex("#FFE27A");
    private static readonly Color Trail = Color.FromHex("#FF9A2E");

    public static GameObject Build()
    {
        GameLayers.Declare();
        var go = new GameObject(Name) { layer = GameLayers.PlayerAttackLayer };
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 0.05f;
        body.drag = 0f;
        body.angularDrag = 0f;
        go.AddComponent<SphereCollider>().radius = Radius;
        go.AddComponent<Core.Gameplay.BlowSource>().Kind = global::Core.Events.BlowKind.Bullet;

        // The slug and a longer, fainter streak behind it read as speed.
        Shape(go.transform, "Slug", Core, new Vector3(0f, 0f, 0f), new Vector3(0.07f, 0.07f, 0.16f), 0.9f);
        Shape(go.transform, "Streak", Trail, new Vector3(0f, 0f, -0.2f), new Vector3(0.035f, 0.035f, 0.34f), 0.6f);

        go.AddComponent<Projectile>().Wire(new Projectile.Wiring { Rigidbody = body });
        go.AddComponent<Core.Feedback.ShotCue>();
        return go;
    }

    private static void Shape(Transform parent, string name, Color color, Vector3 at, Vector3 size, float glow)
    {
        var part = new GameObject(name, parent);
        part.transform.localPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.primitive = PrimitiveType.Sphere;
        r.scale = size;
        r.castShadows = false;
        r.material = new Material("Bullet " + name) { color = color, emission = color * glow };
    }
}
