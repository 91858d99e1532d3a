using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Characters;

/// <summary>The pieces every character carries beside its body: the spark burst of a strike and the health bar's panel.</summary>
internal static class CharacterExtras
{
    public static ParticleSystem HitParticles(Transform parent, int count, float speed, float size, Color color)
    {
        var go = new GameObject("HitParticles", parent);
        var particles = go.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.loop = false;
        particles.duration = 0.5f;
        particles.rateOverTime = 0f;
        particles.bursts.Add(new ParticleBurst(0f, count));
        particles.startLifetime = 0.4f;
        particles.startSpeed = speed;
        particles.spreadAngle = 180f;
        particles.startSize = size;
        particles.startColor = color;
        return particles;
    }

    /// <summary>The name the "!" over a winding-up enemy goes by: players and tests look for it.</summary>
    public const string WindUpMarkName = Core.UI.ScreenReadout.WindUpMarkName;

    /// <summary>A bold red "!" in the world, hidden until a blow winds up; its enemy puts it over its head.</summary>
    public static GameObject WindUpMark(Transform parent) => WindUpMark(parent, out _);

    /// <summary>The "!" and its words, which say "!!" over a blow that opens a combination.</summary>
    public static GameObject WindUpMark(Transform parent, out Text words)
    {
        var go = new GameObject(WindUpMarkName, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(70f, 100f);
        go.transform.localScale = new Vector3(0.01f);
        var label = new GameObject("Bang", go.transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.text = "!";
        text.fontSize = 76f;
        text.alignment = TextAlignment.MiddleCenter;
        text.color = new Color(1f, 0.2f, 0.12f);
        text.effect = TextEffect.Outline;
        text.effectColor = new Color(0.15f, 0.02f, 0.02f);
        text.effectDistance = new Vector2(3f, -3f);
        text.raycastTarget = false;
        go.SetActive(false);
        words = text;
        return go;
    }

    /// <summary>The name of the shield over an enemy's head while it holds a block up.</summary>
    public const string BlockMarkName = "BlockMark";

    /// <summary>
    /// A pale blue shield in the world, hidden until the enemy holds a block up between blows: a dark rim, a blue face
    /// and a round boss in its middle, taller than wide, in the "!"'s place over the head (the two never show together).
    /// </summary>
    public static GameObject BlockMark(Transform parent)
    {
        var go = new GameObject(BlockMarkName, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(60f, 74f);
        go.transform.localScale = new Vector3(0.01f);
        Shield(go.transform, "Rim", new Vector2(60f, 74f), new Color(0.1f, 0.16f, 0.3f), ImageShape.RoundedRectangle);
        Shield(go.transform, "Face", new Vector2(48f, 62f), new Color(0.45f, 0.75f, 1f), ImageShape.RoundedRectangle);
        Shield(go.transform, "Boss", new Vector2(22f, 22f), new Color(0.92f, 0.97f, 1f), ImageShape.Circle);
        go.SetActive(false);
        return go;
    }

    private static void Shield(Transform parent, string name, Vector2 size, Color color, ImageShape shape)
    {
        var part = new GameObject(name, parent);
        var rt = part.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        var image = part.AddComponent<Image>();
        image.shape = shape;
        image.cornerRadius = size.X * 0.3f;
        image.color = color;
        image.raycastTarget = false;
    }

    /// <summary>
    /// A world-space panel 0.66 units wide: a dark frame round a back and a horizontal fill, all rounded; the
    /// caller adds its own view, which puts the panel over its target, square to the camera, after every frame's
    /// updates.
    /// </summary>
    public static (GameObject Bar, GameObject Panel, Image Fill) LifeBar(Transform parent, Color back, Color fill)
    {
        var go = new GameObject("LifeBar", parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(BarWidth + 6f, 17f);
        go.transform.localScale = new Vector3(0.01f);

        // The frame is the panel that shows and hides; the bar inside it is inset by its rim.
        var panel = new GameObject("Panel", go.transform);
        panel.AddComponent<RectTransform>().Stretch();
        Rounded(panel, BarFrame, 8f);

        var backObject = new GameObject("Back", panel.transform);
        var backRect = backObject.AddComponent<RectTransform>();
        backRect.Stretch();
        backRect.sizeDelta = new Vector2(-6f, -6f);
        Rounded(backObject, back, 5f);

        var fillObject = new GameObject("Fill", backObject.transform);
        fillObject.AddComponent<RectTransform>().Stretch();
        var bar = Rounded(fillObject, fill, 5f);
        bar.fillMethod = FillMethod.Horizontal;
        return (go, panel, bar);
    }

    /// <summary>The bar's own width inside its frame, in its panel's units (a hundredth of a world unit).</summary>
    public const float BarWidth = 60f;

    private static readonly Color BarFrame = Color.FromHex("#141838");

    private static Image Rounded(GameObject go, Color color, float radius)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }
}
