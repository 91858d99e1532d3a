namespace Core.PlayerAssamble;

/// <summary>
/// The two weapon choices of one level's assembly, and what is still missing. Each callback is raised only
/// when someone listens; listeners run in the order they were added.
/// </summary>
public sealed class PlayerAssambleModel
{
    public Action? OnAssambleComplete;
    public Action<HandParts>? OnHandsPartChanged;
    public Action<LegsParts>? OnLegsPartChanged;
    public Action? OnHandPartsPrepared;
    public Action? OnLegPartsPrepared;

    private HandParts _handParts = HandParts.None;
    private LegsParts _legsParts = LegsParts.None;

    public HandParts CurrentHand => _handParts;

    public LegsParts CurrentLeg => _legsParts;

    /// <summary>Nothing chosen: both choices back to none, and legs are asked for first.</summary>
    public void InitNoneParts()
    {
        _handParts = HandParts.None;
        OnHandsPartChanged?.Invoke(HandParts.None);
        _legsParts = LegsParts.None;
        OnLegsPartChanged?.Invoke(LegsParts.None);
        OnLegPartsPrepared?.Invoke();
    }

    public void AssambleHandsPart(HandParts handPart)
    {
        if (handPart == _handParts) return;
        _handParts = handPart;
        OnHandsPartChanged?.Invoke(handPart);
        CheckAssambleComplete();
    }

    public void AssambleLegsPart(LegsParts legsPart)
    {
        if (legsPart == _legsParts) return;
        _legsParts = legsPart;
        OnLegsPartChanged?.Invoke(legsPart);
        CheckAssambleComplete();
    }

    public void PrepareHandParts() => OnHandPartsPrepared?.Invoke();

    public void PrepareLegParts() => OnLegPartsPrepared?.Invoke();

    private void CheckAssambleComplete()
    {
        bool hands = _handParts != HandParts.None;
        bool legs = _legsParts != LegsParts.None;
        if (hands && legs) OnAssambleComplete?.Invoke();
        else if (hands) OnLegPartsPrepared?.Invoke();
        else if (legs) OnHandPartsPrepared?.Invoke();
    }
}
