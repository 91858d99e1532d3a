using Core.Events;
using Ragbrawl.Engine;

namespace Core.PlayerAssamble;

/// <summary>
/// A tappable weapon stand. A tap posts its weapon on the bus; a tap is ignored while the pointer is over an
/// interface element or a window is open, so a press meant for the interface never changes the fighter. The
/// focus ring's press (Enter, a pad's A) takes it as a tap does, from wherever the pointer is.
/// </summary>
public sealed class AssamblePart : Behaviour, Ragbrawl.Engine.UI.ISubmitHandler
{
    public BodyPartType bodyPartType;
    public HandParts handPart;
    public LegsParts legPart;

    protected override void OnMouseDown()
    {
        if (StandTapGuard.IsBlocked()) return;
        EventAggregator.Post(this, new BodyWeaponTakeEvent { assamblePart = this });
    }

    public void OnSubmit()
    {
        if (StandTapGuard.WindowOpen()) return;
        EventAggregator.Post(this, new BodyWeaponTakeEvent { assamblePart = this });
    }

    public enum BodyPartType
    {
        Hands = 0,
        Legs = 1,
    }
}
