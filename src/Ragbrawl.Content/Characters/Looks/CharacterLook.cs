using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Characters.Looks;

/// <summary>Which set of extra shapes (hair, horns, pads…) a character wears over its body.</summary>
public enum LookStyle
{
    Fighter,
    Thug,
    Brute,
    Imp,
}

/// <summary>
/// How one kind of character looks: a colour per body region, the proportions of its drawn limbs, and its style
/// of extras. The fighter is the one cool-coloured figure (blue and white with an orange headband); every enemy
/// is warm or dark and differs from the others in size and outline as well.
/// </summary>
public sealed record CharacterLook(
    string Name,
    LookStyle Style,
    Color Skin,
    Color Top,
    Color Sleeves,
    Color Bottom,
    Color Shins,
    Color Gloves,
    Color Shoes,
    Color Accent,
    Color Hair,
    Color Eyes,
    Color Dead,
    float Limbs = 1f,
    float Head = 1f,
    float Fists = 1f,
    float Chest = 1f)
{
    public static CharacterLook Fighter { get; } = new("Fighter", LookStyle.Fighter,
        Skin: Color.FromHex("#F1C49B"), Top: Color.FromHex("#2F86E8"), Sleeves: Color.FromHex("#2F86E8"),
        Bottom: Color.FromHex("#F4F6FA"), Shins: Color.FromHex("#F4F6FA"), Gloves: Color.FromHex("#FFFFFF"),
        Shoes: Color.FromHex("#1B2A4A"), Accent: Color.FromHex("#FF7A1A"), Hair: Color.FromHex("#2E2118"),
        Eyes: Color.FromHex("#1A1A1A"), Dead: Color.FromHex("#5E6470"));

    /// <summary>The street thug: red vest, dark trousers, a beanie; the fighter's size.</summary>
    public static CharacterLook Thug { get; } = new("Thug", LookStyle.Thug,
        Skin: Color.FromHex("#C98E62"), Top: Color.FromHex("#D23B2E"), Sleeves: Color.FromHex("#C98E62"),
        Bottom: Color.FromHex("#3A3B45"), Shins: Color.FromHex("#3A3B45"), Gloves: Color.FromHex("#222226"),
        Shoes: Color.FromHex("#5A3A22"), Accent: Color.FromHex("#2A2A30"), Hair: Color.FromHex("#2A2A30"),
        Eyes: Color.FromHex("#1A1A1A"), Dead: Color.FromHex("#4A4446"), Limbs: 1.1f, Chest: 1.1f);

    /// <summary>The brute: a head taller, olive-skinned, brown leather, enormous fists and shoulder pads.</summary>
    public static CharacterLook Brute { get; } = new("Brute", LookStyle.Brute,
        Skin: Color.FromHex("#8EA65A"), Top: Color.FromHex("#6E4526"), Sleeves: Color.FromHex("#8EA65A"),
        Bottom: Color.FromHex("#4B3A2A"), Shins: Color.FromHex("#8EA65A"), Gloves: Color.FromHex("#8EA65A"),
        Shoes: Color.FromHex("#2B211A"), Accent: Color.FromHex("#B8B2A4"), Hair: Color.FromHex("#2B211A"),
        Eyes: Color.FromHex("#FFD23A"), Dead: Color.FromHex("#4B4A40"), Limbs: 1.45f, Head: 0.9f, Fists: 1.7f, Chest: 1.35f);

    /// <summary>The imp: small, purple, a big horned head with glowing eyes.</summary>
    public static CharacterLook Imp { get; } = new("Imp", LookStyle.Imp,
        Skin: Color.FromHex("#9B4FD6"), Top: Color.FromHex("#4A1F6E"), Sleeves: Color.FromHex("#9B4FD6"),
        Bottom: Color.FromHex("#4A1F6E"), Shins: Color.FromHex("#9B4FD6"), Gloves: Color.FromHex("#9B4FD6"),
        Shoes: Color.FromHex("#2A1040"), Accent: Color.FromHex("#F3E6C8"), Hair: Color.FromHex("#2A1040"),
        Eyes: Color.FromHex("#FFE14A"), Dead: Color.FromHex("#504858"), Limbs: 0.9f, Head: 1.55f, Fists: 1.1f, Chest: 0.95f);

    /// <summary>One material per colour of this look; a template's copies share them (they are assets).</summary>
    public LookMaterials CreateMaterials() => new(this);
}

/// <summary>The materials of one look.</summary>
public sealed class LookMaterials
{
    internal LookMaterials(CharacterLook look)
    {
        // A bright rim on every part: the figure stands apart from the street, the sky and the other figure.
        Material M(string part, Color c, Color? glow = null) =>
            new($"{look.Name} {part}") { color = c, emission = glow ?? Color.black, shading = ShadingKind.Rimmed };
        Skin = M("skin", look.Skin);
        Top = M("top", look.Top);
        Sleeves = M("sleeves", look.Sleeves);
        Bottom = M("bottom", look.Bottom);
        Shins = M("shins", look.Shins);
        Gloves = M("gloves", look.Gloves);
        Shoes = M("shoes", look.Shoes);
        Accent = M("accent", look.Accent);
        Hair = M("hair", look.Hair);
        // Glowing eyes read from afar; dark eyes stay dark.
        Eyes = M("eyes", look.Eyes, look.Style is LookStyle.Imp or LookStyle.Brute ? look.Eyes * 0.6f : null);
        Dead = new Material($"{look.Name} dead") { color = look.Dead };
    }

    public Material Skin { get; }
    public Material Top { get; }
    public Material Sleeves { get; }
    public Material Bottom { get; }
    public Material Shins { get; }
    public Material Gloves { get; }
    public Material Shoes { get; }
    public Material Accent { get; }
    public Material Hair { get; }
    public Material Eyes { get; }
    public Material Dead { get; }
}
