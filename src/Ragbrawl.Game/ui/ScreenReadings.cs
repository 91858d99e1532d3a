using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Engine;

namespace Core.UI;

/// <summary>A health bar as it is drawn: its fill (1 full) and whether its panel is on show.</summary>
public readonly record struct HealthBarReading(float Fill, bool Shown);

/// <summary>
/// A drag handle on the screen: the limb it sits over, the middle of its image and its diameter in pixels,
/// whether its ring is lit (held), whether it flashes a grab that a blow dropped, the key on its tag, whether its
/// tag is lit as the limb the keys work with, and the aim point the keys pull it toward (on the handle until moved).
/// </summary>
public readonly record struct HandleReading(Limb Limb, Vector2 Point, float Size, bool IsHeld, bool IsFlashing, string KeyLabel = "",
    bool IsPicked = false, Vector2 AimPoint = default);

/// <summary>An enemy on show: its body, its health bar (none without one), and whether its "!" is up on the screen.</summary>
public readonly record struct EnemyReading(Transform Body, HealthBarReading? Health, bool WindUpShown);

/// <summary>A weapon stand on show: where it stands, which limbs its weapon is for, and the weapon it carries.</summary>
public readonly record struct StandReading(Transform Stand, AssamblePart.BodyPartType Kind, HandParts Hands, LegsParts Legs)
{
    public bool IsLegs => Kind == AssamblePart.BodyPartType.Legs;

    public bool IsHands => Kind == AssamblePart.BodyPartType.Hands;
}

/// <summary>An item in the shop window: its name, what its button says (a price, WEAR, WORN, OWNED), and the button.</summary>
public readonly record struct ShopItemReading(string Title, string ButtonText, Ragbrawl.Engine.UI.Button? Button);
