namespace Core.PlayerAssamble;

/// <summary>Weapons that both hands can hold. <c>None</c>: nothing chosen yet.</summary>
public enum HandParts
{
    None = 0,
    Gun1 = 1,
    Claws = 2,
    Knife1 = 3,
    Hummer3 = 4,
    Knife2 = 5,
    Sword1 = 6,
    Mace1 = 7,
}

/// <summary>Weapons that both legs can hold. <c>None</c>: nothing chosen yet.</summary>
public enum LegsParts
{
    None = 0,
    Axe1 = 1,
    Gun2 = 2,
    Hummer1 = 3,
    Hummer2 = 4,
    Spikes1 = 5,
    Anvil1 = 6,
}
