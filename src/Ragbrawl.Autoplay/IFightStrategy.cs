using Core.PlayerAssamble;

namespace Ragbrawl.Autoplay;

/// <summary>What a player does with the handles while they are up (and it has seen them come up).</summary>
internal interface IFightStrategy
{
    /// <summary>Every look on the game screen, with the handles up or not, before <see cref="Look"/>.</summary>
    void Watch();

    void Look(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons);

    /// <summary>The handles went away (a window, the lobby, the fight's end): start afresh when they come back.</summary>
    void Reset();
}
