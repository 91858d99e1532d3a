namespace Core.Gameplay;

/// <summary>How the striking limb and the body are tinted.</summary>
public enum BlowGlow
{
    /// <summary>Left as the cue left it: clear once the cue goes.</summary>
    None,
    WindingUp,
    Thrown,
}

/// <summary>Where the step moves the pose's clip before it plays on.</summary>
public enum BlowJump
{
    None,

    /// <summary>To the wind-up mark: a fight is entered winding up, and a combination's next blow winds up there.</summary>
    ToWindUp,
}

/// <summary>
/// What a step asks to be shown and applied: the "!" and the glow, whether the limbs hurt, the animator's speed
/// on top of its state's own, a jump of the clip, whether the cue says another blow follows this one ("!!"), and
/// whether a block is up.
/// </summary>
public readonly record struct BlowShow(bool Cue, bool Armed, BlowGlow Glow, float AnimatorSpeed, BlowJump Jump, bool Combo = false, bool Block = false)
{
    /// <summary>Nothing shown, nothing hurts, the animator at its own pace.</summary>
    public static readonly BlowShow Quiet = new(false, false, BlowGlow.None, 1f, BlowJump.None);
}
