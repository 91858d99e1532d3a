using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>One ragdoll segment of the fighter. Its body control and contact reporting arrive with the fighter's body.</summary>
public class PlayerBodyPart : Behaviour;
