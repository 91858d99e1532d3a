using Ragbrawl.Engine;

namespace Core.PlayerAssamble;

/// <summary>A tappable weapon stand of the assembly scene. Its weapon and tap handling arrive with the assembly scene.</summary>
public class AssamblePart : Behaviour;
