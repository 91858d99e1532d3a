using Core.PlayerAssamble;

namespace Core.Shop;

/// <summary>The fighter's colour schemes, each with its own head piece. <c>Classic</c> is the one every fighter starts in.</summary>
public enum Outfit
{
    Classic = 0,
    Ninja = 1,
    Knight = 2,
    Pirate = 3,
    Viking = 4,
    Cowboy = 5,
    Champion = 6,
}

/// <summary>What a shop item is: a look for the fighter, or a weapon for its hands or its legs.</summary>
public enum ShopItemKind
{
    Outfit = 0,
    HandWeapon = 1,
    LegWeapon = 2,
}

/// <summary>
/// One thing the shop offers: its key (how the price and the ownership are kept), its name as the player reads
/// it, its price in gems, and what it is. An item priced 0 is owned from the start.
/// </summary>
public sealed record ShopItem(string Key, ShopItemKind Kind, string Title, int Price)
{
    public Outfit Outfit { get; init; }
    public HandParts Hand { get; init; }
    public LegsParts Leg { get; init; }

    public bool IsFree => Price <= 0;

    public static string KeyOf(Outfit outfit) => "Outfit" + outfit;

    public static string KeyOf(HandParts hand) => "Hands" + hand;

    public static string KeyOf(LegsParts leg) => "Legs" + leg;

    public static ShopItem Of(Outfit outfit, string title, int price) => new(KeyOf(outfit), ShopItemKind.Outfit, title, price) { Outfit = outfit };

    public static ShopItem Of(HandParts hand, string title, int price) => new(KeyOf(hand), ShopItemKind.HandWeapon, title, price) { Hand = hand };

    public static ShopItem Of(LegsParts leg, string title, int price) => new(KeyOf(leg), ShopItemKind.LegWeapon, title, price) { Leg = leg };
}
