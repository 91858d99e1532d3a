namespace Core.Gameplay;

/// <summary>
/// The blow telegraph's phases as one pure step: from what the telegraph remembers and what this frame brings, the
/// next phase and what to show. Guard until the wind-up mark; from there the cue is up and the pose moves on to
/// its cocked mark and holds there until the blow has been shown <see cref="EnemyBlowTelegraph.MinWindUpGame"/> of
/// game time and <see cref="EnemyBlowTelegraph.MinWindUpReal"/> of real time and the pace lets it go; then it is
/// thrown at real-time pace and hurts until the recover mark; each loop of the clip is a new blow. A guard waits
/// short of its wind-up mark while the pace says no blow may begin (or the tutorial holds it).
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
        if (frame.Pose == PoseSeen.None) return (state with { Phase = BlowPhase.Off }, BlowShow.Quiet);

        var marks = frame.Marks;
        var phase = state.Phase;
        float t = frame.ClipTime;
        float last = state.LastClipTime;
        var jump = BlowJump.None;
        // No blow begins while the player could not answer it (no handles) or the tutorial asks the enemy to wait.
        bool waits = frame.HoldInGuard || !frame.MayWindUp;
        if (frame.Pose == PoseSeen.Started || phase == BlowPhase.Off)
        {
            phase = BlowPhase.Guard;
            // Into a fight the enemy comes winding up: its first blow of an exchange is shown from the moment it
            // arrives, and the guard's pause comes between blows. Not while it is asked to wait in guard.
            if (t < marks.WindUp && frame.ClipLength > 0f && !waits)
            {
                jump = BlowJump.ToWindUp;
                t = marks.WindUp;
            }
            last = t;
        }
        if (t + LoopSlack < last || t < marks.WindUp) phase = BlowPhase.Guard;
        var next = state with { LastClipTime = t };

        switch (phase)
        {
            case BlowPhase.Guard:
                if (t < marks.WindUp || waits)
                {
                    // Held just short of the mark (or where it stands, past it) while it waits; else the guard plays on.
                    float speed = waits ? SpeedToReach(t, marks.WindUp - MarkSlack, frame.DeltaTime) : 1f;
                    return (next with { Phase = BlowPhase.Guard }, new BlowShow(false, false, BlowGlow.None, speed, jump));
                }
                next = next with { CueSinceGame = frame.GameTime, CueSinceReal = frame.PlayTime };
                goto case BlowPhase.WindUp;
            case BlowPhase.WindUp:
            case BlowPhase.Cocked:
                bool cocked = t >= marks.Cocked - MarkSlack;
                if (!cocked || !ShownLongEnough(next, frame) || !frame.MayRelease)
                {
                    var held = new BlowShow(true, false, BlowGlow.WindingUp, SpeedToReach(t, marks.Cocked, frame.DeltaTime), jump);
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
                // The blow itself travels at a real-time pace, as the player's limbs do: slow motion slows the
                // wind-up a player reads, not the strike that answers it.
                float throwSpeed = t < marks.Strike ? ThrowSpeed(frame.TimeScale) : 1f;
                bool thrown = t < marks.Recover;
                // The first second after the handles appear is the player's, even for a blow already on its way.
                var show = new BlowShow(thrown, thrown && frame.MayRelease, thrown ? BlowGlow.Thrown : BlowGlow.None, throwSpeed, jump);
                return (next with { Phase = thrown ? BlowPhase.Thrown : BlowPhase.Recovered }, show);
        }
    }

    /// <summary>The animator's speed that plays a thrown blow at real-time pace under the time scale (1 when time stands still).</summary>
    public static float ThrowSpeed(float scale) => scale > 0f ? Ragbrawl.Engine.Timing.GameToReal.Convert(1f, scale, cap: MostThrowSpeedUp) : 1f;

    private static bool ShownLongEnough(in BlowState state, in BlowFrame frame) =>
        frame.GameTime - state.CueSinceGame >= EnemyBlowTelegraph.MinWindUpGame - MinimumSlack &&
        frame.PlayTime - state.CueSinceReal >= EnemyBlowTelegraph.MinWindUpReal - MinimumSlack;

    // Slows the clip so that it stops exactly on the moment, never past it.
    private static float SpeedToReach(float t, float moment, float dt)
    {
        if (t >= moment || dt <= 0f) return 0f;
        return MathF.Min(1f, (moment - t) / dt);
    }
}
