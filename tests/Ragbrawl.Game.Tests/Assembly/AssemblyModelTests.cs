/*
 * Pins which callbacks PlayerAssambleModel raises, and in what order, as hand and leg weapons are
 * chosen. The constructor subscribes a listener to each callback, and all of them write to one
 * list, so the order across different callbacks is checked too. Tests clear that list to drop the
 * calls of their setup steps.
 */
using Core.PlayerAssamble;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Assembly;

public sealed class AssemblyModelTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _calls = new();
    private readonly PlayerAssambleModel _model = new();

    public AssemblyModelTests()
    {
        _model.OnAssambleComplete += () => _calls.Add("complete");
        _model.OnHandPartsPrepared += () => _calls.Add("hands wanted");
        _model.OnHandsPartChanged += h => _calls.Add("hands " + h);
        _model.OnLegPartsPrepared += () => _calls.Add("legs wanted");
        _model.OnLegsPartChanged += l => _calls.Add("legs " + l);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartingOverAnnouncesBothNonesAndAsksForLegs()
    {
        // Gives the reset a real choice to undo; the calls it raises are then cleared.
        _model.AssambleHandsPart(HandParts.Claws);
        _calls.Clear();
        _model.InitNoneParts();
        Assert.Equal(["hands None", "legs None", "legs wanted"], _calls);
        Assert.Equal((HandParts.None, LegsParts.None), (_model.CurrentHand, _model.CurrentLeg));
    }

    // Choices are "h:<hand>" or "l:<leg>", applied in order to a fresh model; the expected calls are those of the last choice.
    [Theory]
    [InlineData(new[] { "l:Axe1" }, new[] { "legs Axe1", "hands wanted" })]
    [InlineData(new[] { "l:Axe1", "l:Axe1" }, new string[0])]
    [InlineData(new[] { "h:Gun1" }, new[] { "hands Gun1", "legs wanted" })]
    [InlineData(new[] { "l:Gun2", "h:Knife1" }, new[] { "hands Knife1", "complete" })]
    [InlineData(new[] { "l:Gun2", "h:Knife1", "h:Claws" }, new[] { "hands Claws", "complete" })]
    [InlineData(new[] { "l:Gun2", "h:Knife1", "h:None" }, new[] { "hands None", "hands wanted" })]
    [InlineData(new[] { "h:Knife1", "h:None" }, new[] { "hands None" })]
    [InlineData(new[] { "h:None" }, new string[0])]
    public void EachChoiceRaisesWhatTheTwoChoicesNowMissAtMostOnce(string[] choices, string[] lastCalls)
    {
        // With "l:Gun2", "h:Knife1", "h:None" the legs are still chosen at the end, so only hands
        // are missing and are asked for. Without the leg choice, the same "h:None" announces the
        // change but asks for nothing.
        foreach (var choice in choices)
        {
            _calls.Clear();
            string value = choice[2..];
            if (choice[0] == 'h') _model.AssambleHandsPart(Enum.Parse<HandParts>(value));
            else _model.AssambleLegsPart(Enum.Parse<LegsParts>(value));
        }
        Assert.Equal(lastCalls, _calls);
    }

    [Fact]
    public void CallbacksWithoutListenersAreSkippedQuietly()
    {
        // The listeners from the constructor are on _model only, so every callback of this one has
        // no subscriber.
        var bare = new PlayerAssambleModel();
        bare.InitNoneParts();
        bare.AssambleLegsPart(LegsParts.Hummer1);
        bare.AssambleHandsPart(HandParts.Hummer3);
        Assert.Equal((HandParts.Hummer3, LegsParts.Hummer1), (bare.CurrentHand, bare.CurrentLeg));
        Assert.Empty(_host.Log.Errors);
    }
}
