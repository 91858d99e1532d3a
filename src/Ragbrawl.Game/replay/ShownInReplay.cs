using Ragbrawl.Engine;

namespace Core.Replay;

/// <summary>
/// Marks a canvas the replay leaves on while it hides the rest of the game's interface: one that shows the effects
/// of blows (impact words, the red edge glow), which the replay plays again with the blows.
/// </summary>
public sealed class ShownInReplay : Component
{
}
