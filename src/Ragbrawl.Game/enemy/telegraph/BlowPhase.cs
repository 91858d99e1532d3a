namespace Core.Gameplay;

/// <summary>Where the blow of the pose playing stands. One blow a loop of the pose's clip.</summary>
public enum BlowPhase
{
    /// <summary>Not in a fight, or in a pose without marks: nothing shown, the animator left at its own pace.</summary>
    Off,

    /// <summary>Before the wind-up mark: no cue, nothing hurts.</summary>
    Guard,

    /// <summary>The cue is up and the pose moves on to its cocked mark.</summary>
    WindUp,

    /// <summary>Held at the cocked mark, cue up, until the blow has been shown long enough and the pace lets it go.</summary>
    Cocked,

    /// <summary>Let go and on its way, until the recover mark: the limb hurts while the pace allows.</summary>
    Thrown,

    /// <summary>Past the recover mark: harmless until the clip comes round again.</summary>
    Recovered,

    /// <summary>
    /// Between blows with a block up, from the recover mark round to the next wind-up: a blow from the front is
    /// turned aside. The block drops as the next blow winds up.
    /// </summary>
    Block,
}
