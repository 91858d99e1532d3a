using Core.Gameplay;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Core;

/// <summary>
/// The fight's pace, as each showing of the handles leaves it: when a wind-up may begin and when a blow may go,
/// at moments after the handles came up for an exchange, came back after a knock-down, or went.
/// </summary>
public sealed class FightPaceTests : IDisposable
{
    private const float At = 10f;
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    public enum Showing
    {
        Shown,
        BackAfterKnockDown,
        Hidden,
        BackThenShownForANewExchange,
        DownThenShownForANewExchange,
    }

    public static TheoryData<Showing, float, bool, bool> Moments() => new()
    {
        // A new exchange: the wind-up may begin with the handles, the blow only after the first move.
        { Showing.Shown, 0f, true, false },
        { Showing.Shown, FightPace.FirstMove - 0.01f, true, false },
        { Showing.Shown, FightPace.FirstMove, true, true },
        // Back on its feet: the first move is the player's before anything winds up.
        { Showing.BackAfterKnockDown, 0f, false, false },
        { Showing.BackAfterKnockDown, FightPace.FirstMove - 0.01f, false, false },
        { Showing.BackAfterKnockDown, FightPace.FirstMove, true, true },
        // No handles, nothing begins and nothing goes.
        { Showing.Hidden, 5f, false, false },
        { Showing.BackThenShownForANewExchange, 0f, true, false },
        // Knocked down in a trade that struck the enemy down too: the new exchange's handles are its return.
        { Showing.DownThenShownForANewExchange, 0f, false, false },
        { Showing.DownThenShownForANewExchange, FightPace.FirstMove - 0.01f, false, false },
        { Showing.DownThenShownForANewExchange, FightPace.FirstMove, true, true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void AWindUpBeginsOnlyWithTheHandlesUpAndAfterAKnockDownOnlyOnceTheFirstMoveIsOver(Showing showing, float after, bool mayWindUp, bool mayRelease)
    {
        var pace = FightPace.Current;
        switch (showing)
        {
            case Showing.Shown:
                pace.HandlesShown(At);
                break;
            case Showing.BackAfterKnockDown:
                pace.HandlesBack(At);
                break;
            case Showing.Hidden:
                pace.HandlesShown(At - 10f);
                pace.HandlesHidden();
                break;
            case Showing.BackThenShownForANewExchange:
                pace.HandlesBack(At - 10f);
                pace.HandlesHidden();
                pace.HandlesShown(At);
                break;
            case Showing.DownThenShownForANewExchange:
                pace.HandlesShown(At - 10f);
                pace.HandlesDown();
                pace.HandlesHidden();
                pace.HandlesShown(At);
                break;
        }
        Assert.Equal((mayWindUp, mayRelease), (pace.MayWindUp(At + after), pace.MayRelease(At + after)));
    }
}
