namespace Core.Gameplay;

/// <summary>
/// The blow telegraph's phases as one pure step: from what the telegraph remembers and what this frame brings, the
/// next phase and what to show. Guard until the wind-up mark; from there the cue is up and the pose moves on to
/// its cocked mark and holds there until the blow has been shown <see cref="EnemyBlowTelegraph.MinWindUpGame"/> of
/// game time and its pace's least real time (<see cref="BlowPace.ShowReal"/>) and the pace lets it go; then it is
/// thrown at real-time pace and hurts until the recover mark; each loop of the clip is a new blow. A guard waits
/// short of its wind-up mark while the pace says no blow may begin (or the tutorial holds it). The pause between
/// blows plays at the pace's speed, and may hold a block up (an enemy that blocks may also come into its fight
/// behind its block): a blow that meets it is turned aside and answered at once with a counter, shown coming in
/// full like any other but wound up and thrown from behind the block, which drops once the counter has struck (a
/// blow met while no blow may begin is answered the moment one may, the block held up until then). A
/// blow may open a combination, whose next blow winds up again at once from the recover mark and is shown coming
/// in full. Neither answer comes while a blow may not begin; a combination's next blow is kept through that (its
/// first blow knocked the fighter down) and winds up the moment a blow may begin again, without the pause.
/// </summary>
public static class BlowMachine
{
    // A clip time this much behind the last one has come round: a new loop, not a rounding.
    private const float LoopSlack = 1e-4f;

    // How near a minimum or the cocked mark counts as there.
    private const float MinimumSlack = 1e-4f;
    private const float MarkSlack = 1e-3f;

    /// <summary>The most a thrown blow is sped up against slow motion.</summary>
    public const float MostThrowSpeedUp = 4f;

    public static (BlowState Next, BlowShow Show) Step(in BlowState state, in BlowFrame frame)
    {
        if (frame.Pose == PoseSeen.None) return (Interrupted(state) with { Phase = BlowPhase.Off }, BlowShow.Quiet);

        var marks = frame.Marks;
        var pace = frame.Pace;
        var phase = state.Phase;
        float t = frame.ClipTime;
        float last = state.LastClipTime;
        var jump = BlowJump.None;
        var next = state;
        // No blow begins while the player could not answer it (no handles) or the tutorial asks the enemy to wait.
        bool waits = frame.HoldInGuard || !frame.MayWindUp;
        if (frame.Pose == PoseSeen.Started || phase == BlowPhase.Off)
        {
            phase = BlowPhase.Guard;
            next = Interrupted(next) with { BlowsLeft = 0, Countering = false, CounterDue = false, BlockHold = 0f };
            if (frame.ClipLength > 0f && !frame.HoldInGuard && !next.SecondDue && pace.Blocks > 0f && Roll(ref next) < pace.Blocks)
            {
                // An enemy that blocks may come in behind its block for the pose's whole pause between blows: it
                // stands where its pose begins for the part it would play from the recover mark round to there (a
                // jump to that mark would throw its limbs out of the picture), then plays on to the first wind-up.
                phase = BlowPhase.Block;
                next = next with { BlockHold = frame.ClipLength - marks.Recover };
            }
            else if (t < marks.WindUp && frame.ClipLength > 0f && !waits && !next.SecondDue)
            {
                // Into a fight the enemy comes winding up: its first blow of an exchange is shown from the moment it
                // arrives, and the guard's pause comes between blows. Not while it is asked to wait in guard.
                jump = BlowJump.ToWindUp;
                t = marks.WindUp;
            }
            last = t;
        }
        // A loop, or the clip before its wind-up mark, is the pause before the next blow; a block up stays up.
        if (t + LoopSlack < last || t < marks.WindUp) phase = phase == BlowPhase.Block ? BlowPhase.Block : BlowPhase.Guard;
        next = next with { LastClipTime = t };

        // A combination's next blow kept through a knock-down goes as soon as a blow may begin: no pause first.
        if (next.SecondDue && !waits && phase is BlowPhase.Guard or BlowPhase.Block or BlowPhase.Recovered && frame.ClipLength > 0f)
            return NextOfCombination(next with { SecondDue = false, BlowsLeft = 1, Countering = false, BlockHold = 0f }, frame);

        switch (phase)
        {
            case BlowPhase.Guard:
            case BlowPhase.Block:
                bool block = phase == BlowPhase.Block;
                // A blow that meets the block is answered with a counter at once, or once a blow may begin: it winds up
                // from behind the block, which stays up until the counter has struck.
                if (block && frame.BlockMet) next = next with { CounterDue = true };
                if (block && next.CounterDue && !waits)
                {
                    jump = BlowJump.ToWindUp;
                    t = marks.WindUp;
                    next = WindUpStarts(next with { LastClipTime = t }, frame) with { Countering = true, CounterDue = false, BlockHold = 0f };
                    goto case BlowPhase.WindUp;
                }
                if (block && next.BlockHold > 0f)
                {
                    // Its hold counts down as the pause's clip would have played.
                    next = next with { Phase = phase, BlockHold = MathF.Max(0f, next.BlockHold - frame.DeltaTime * pace.BetweenSpeed) };
                    return (next, new BlowShow(false, false, BlowGlow.None, 0f, jump, Block: true));
                }
                // A block is held from the recover mark round the loop; a guard only before the wind-up mark, or while
                // it waits.
                bool blockTail = block && t >= marks.Recover;
                if (t < marks.WindUp || blockTail || waits)
                {
                    // While it waits: held just short of the mark (or where it stands, past it; a block's tail plays
                    // on round the loop first). Else the pause plays at its pace.
                    float speed = waits && !blockTail ? SpeedToReach(t, marks.WindUp - MarkSlack, frame.DeltaTime) : pace.BetweenSpeed;
                    return (next with { Phase = phase }, new BlowShow(false, false, BlowGlow.None, speed, jump, Block: block));
                }
                next = WindUpStarts(next, frame);
                goto case BlowPhase.WindUp;
            case BlowPhase.WindUp:
            case BlowPhase.Cocked:
                bool cocked = t >= marks.Cocked - MarkSlack;
                if (!cocked || !ShownLongEnough(next, frame) || !frame.MayRelease)
                {
                    var held = new BlowShow(true, false, BlowGlow.WindingUp, SpeedToReach(t, marks.Cocked, frame.DeltaTime), jump, Combo: next.BlowsLeft > 0,
                        Block: next.Countering);
                    return (next with { Phase = cocked ? BlowPhase.Cocked : BlowPhase.WindUp }, held);
                }
                next = next with
                {
                    LastShownReal = frame.PlayTime - next.CueSinceReal,
                    LastShownGame = frame.GameTime - next.CueSinceGame,
                };
                goto case BlowPhase.Thrown;
            case BlowPhase.Thrown:
            case BlowPhase.Recovered:
            default:
                bool thrown = t < marks.Recover;
                // A counter is thrown from behind the block, which drops once it has struck.
                bool behindBlock = next.Countering && t < marks.Strike;
                if (!behindBlock) next = next with { Countering = false };
                if (!thrown && phase == BlowPhase.Thrown)
                {
                    // The blow is over this frame: a combination's next blow winds up at once from its mark, shown
                    // coming in full, or, while no blow may begin (the first one landed), as soon as one may; else
                    // the pause may hold a block up.
                    if (next.BlowsLeft > 0 && waits)
                        return (next with { Phase = BlowPhase.Recovered, BlowsLeft = 0, SecondDue = true },
                            new BlowShow(false, false, BlowGlow.None, pace.BetweenSpeed, jump));
                    if (next.BlowsLeft > 0) return NextOfCombination(next, frame);
                    if (pace.Blocks > 0f && Roll(ref next) < pace.Blocks)
                        return (next with { Phase = BlowPhase.Block }, new BlowShow(false, false, BlowGlow.None, pace.BetweenSpeed, jump, Block: true));
                }
                // The blow itself travels at a real-time pace, as the player's limbs do: slow motion slows the
                // wind-up a player reads, not the strike that answers it.
                float throwSpeed = t < marks.Strike ? ThrowSpeed(frame.TimeScale) : thrown ? 1f : pace.BetweenSpeed;
                // The first second after the handles appear is the player's, even for a blow already on its way.
                var show = new BlowShow(thrown, thrown && frame.MayRelease, thrown ? BlowGlow.Thrown : BlowGlow.None, throwSpeed, jump,
                    Combo: thrown && next.BlowsLeft > 0, Block: behindBlock);
                return (next with { Phase = thrown ? BlowPhase.Thrown : BlowPhase.Recovered }, show);
        }
    }

    /// <summary>The animator's speed that plays a thrown blow at real-time pace under the time scale (1 when time stands still).</summary>
    public static float ThrowSpeed(float scale) => scale > 0f ? Ragbrawl.Engine.Timing.GameToReal.Convert(1f, scale, cap: MostThrowSpeedUp) : 1f;

    // A combination's next blow: from its wind-up mark, the cue up now, shown coming in full.
    private static (BlowState Next, BlowShow Show) NextOfCombination(in BlowState state, in BlowFrame frame)
    {
        var marks = frame.Marks;
        var next = state with
        {
            Phase = BlowPhase.WindUp,
            BlowsLeft = state.BlowsLeft - 1,
            CueSinceGame = frame.GameTime,
            CueSinceReal = frame.PlayTime,
            LastClipTime = marks.WindUp,
        };
        var show = new BlowShow(true, false, BlowGlow.WindingUp, SpeedToReach(marks.WindUp, marks.Cocked, frame.DeltaTime), BlowJump.ToWindUp,
            Combo: next.BlowsLeft > 0);
        return (next, show);
    }

    // A combination whose first blow was already thrown keeps its next blow through whatever stops the pose.
    private static BlowState Interrupted(in BlowState state) =>
        state.Phase == BlowPhase.Thrown && state.BlowsLeft > 0 ? state with { BlowsLeft = 0, SecondDue = true } : state;

    // The cue goes up now; whether this blow opens a combination is decided as it does.
    private static BlowState WindUpStarts(BlowState state, in BlowFrame frame)
    {
        var next = state with { CueSinceGame = frame.GameTime, CueSinceReal = frame.PlayTime, BlowsLeft = 0 };
        if (frame.Pace.Combos > 0f && Roll(ref next) < frame.Pace.Combos) next = next with { BlowsLeft = 1 };
        return next;
    }

    private static bool ShownLongEnough(in BlowState state, in BlowFrame frame) =>
        frame.GameTime - state.CueSinceGame >= EnemyBlowTelegraph.MinWindUpGame - MinimumSlack &&
        frame.PlayTime - state.CueSinceReal >= frame.Pace.ShowReal - MinimumSlack;

    /// <summary>A number from 0 to 1 (1 excluded) from the machine's own dice, which it moves on (xorshift).</summary>
    internal static float Roll(ref BlowState state)
    {
        uint x = state.Dice == 0 ? 0x9E3779B9u : state.Dice;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = state with { Dice = x };
        return (x >> 8) * (1f / (1 << 24));
    }

    // Slows the clip so that it stops exactly on the moment, never past it.
    private static float SpeedToReach(float t, float moment, float dt)
    {
        if (t >= moment || dt <= 0f) return 0f;
        return MathF.Min(1f, (moment - t) / dt);
    }
}
