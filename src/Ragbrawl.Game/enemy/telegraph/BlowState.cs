namespace Core.Gameplay;

/// <summary>
/// What the telegraph remembers between frames. The cue's start times mean something from the wind-up on; the
/// last shown times are those of the last blow let go, kept across poses and fights. <see cref="BlowsLeft"/> counts
/// the blows of a combination still to come after the one in progress; <see cref="Dice"/> is the state of the
/// machine's own random numbers (what is left to chance in its <see cref="BlowPace"/>); <see cref="Countering"/>
/// says that the blow in progress answers a blow on the block, and keeps the block up until it has struck;
/// <see cref="BlockHold"/> is how much of its pause, in its clip's seconds, an enemy come in behind its block still
/// stands where its pose begins; <see cref="SecondDue"/> says that a combination's first blow was thrown but its next
/// could not follow (the fighter was knocked down): it winds up as soon as a blow may begin again;
/// <see cref="CounterDue"/> says that a blow met the block while no blow could begin: the block answers it as soon as
/// one may.
/// </summary>
public readonly record struct BlowState(
    BlowPhase Phase,
    float CueSinceGame,
    float CueSinceReal,
    float LastClipTime,
    float LastShownGame,
    float LastShownReal,
    int BlowsLeft = 0,
    uint Dice = 0,
    bool Countering = false,
    float BlockHold = 0f,
    bool SecondDue = false,
    bool CounterDue = false)
{
    public bool IsWindingUp => Phase is BlowPhase.WindUp or BlowPhase.Cocked;
}
