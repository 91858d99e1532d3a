/*
 * Tests BlowMachine.Step, which takes the state before and what one frame sees, and returns the
 * next state and what to show. The table in s_cases checks single steps from hand-made states,
 * built with In and At. The later tests play whole blows through SimulatedClip, which feeds each
 * state into the next step and moves the clip at the speed the step asked for. The state is a
 * value handed in and out, so the cases don't touch one another. Length and Marks describe the one
 * clip that all of them use.
 */
using Core.Gameplay;

namespace Ragbrawl.Game.Tests.Enemy;

/// <summary>The blow telegraph's phases, one step at a time and over whole blows on a simulated clip.</summary>
public sealed class BlowMachineTests
{
    // A pose like the shipped ones: guard, wind-up, cocked, the strike, recovery, back to guard.
    private static readonly BlowMarks Marks = new(WindUp: 0.3f, Cocked: 0.6f, Strike: 0.75f, Recover: 1.2f, StrikingBone: "Hand");
    /// <summary>
    /// The clip loops here. Its own pause runs from the recover mark round the loop to the wind-up
    /// mark: 1.9 - 1.2 + 0.3 = 1.0 s.
    /// </summary>
    private const float Length = 1.9f;
    /// <summary>
    /// The moment at which single steps take place, on both the game and the real clock. It is
    /// large enough that a cue begun some seconds earlier still has a positive time.
    /// </summary>
    private const float Now = 20f;
    /// <summary>
    /// The frame length of the single steps. A speed that must stop the clip on a point is the
    /// distance left divided by this.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// A frame in which everything is allowed: no hold, handles up, normal time. A case changes
    /// only what it is about, using "with". The pace and the met block keep their defaults, which
    /// mean the pose's own timing and no blow on the block.
    /// </summary>
    private static BlowFrame At(float clipTime, PoseSeen pose = PoseSeen.Same) =>
        new(pose, Marks, Length, clipTime, GameTime: Now, PlayTime: Now, DeltaTime: Dt, TimeScale: 1f, HoldInGuard: false, MayRelease: true, MayWindUp: true);

    /// <summary>
    /// A state whose cue has been up for the given seconds on each clock, written as a start time
    /// before Now. The clip time is that of the frame before: one clearly below it in the next
    /// frame is read as a loop, unless a new pose has started.
    /// </summary>
    private static BlowState In(BlowPhase phase, float lastClipTime, float cueForGame = 0f, float cueForReal = 0f, int blowsLeft = 0, bool countering = false,
        bool secondDue = false) =>
        new(phase, CueSinceGame: Now - cueForGame, CueSinceReal: Now - cueForReal, LastClipTime: lastClipTime, LastShownGame: 0f, LastShownReal: 0f,
            BlowsLeft: blowsLeft, Countering: countering, SecondDue: secondDue);

    // Paces an enemy may be given: blocks or combinations every time, a slower or quicker pause, longer or shorter wind-ups.
    private static readonly BlowPace AlwaysBlocks = new(0f, 0f, Blocks: 1f, Combos: 0f);
    /// <summary>
    /// The zeros in the first two places leave the wind-up and the pause at their standard lengths.
    /// </summary>
    private static readonly BlowPace AlwaysCombos = new(0f, 0f, Blocks: 0f, Combos: 1f);
    /// <summary>
    /// The factor stretches the pause, so the clip's speed is its inverse: 0.5 plays at speed 2 and
    /// 2 plays at speed 0.5. Zero means the pose's own speed.
    /// </summary>
    private static BlowPace Between(float factor) => new(0f, factor, 0f, 0f);
    /// <summary>
    /// The least real time the cue is shown. The machine does not go below a floor of its own: with
    /// 0.3 s asked for, a cue shown for 0.6 s is still held.
    /// </summary>
    private static BlowPace WindUp(float seconds) => new(seconds, 0f, 0f, 0f);

    /// <summary>
    /// One step and all that it must give. The last three default to no jump, no further blow and
    /// no block, so only the cases that expect one name it.
    /// </summary>
    private sealed record Case(BlowState Before, BlowFrame Frame, BlowPhase Phase, bool Cue, bool Armed, BlowGlow Glow, float Speed, BlowJump Jump = BlowJump.None,
        bool Combo = false, bool Block = false);

    /// <summary>
    /// The names are the test cases' names and must differ, as a repeated key would silently
    /// replace the earlier case. Speeds are written as sums where the clip must stop on a point.
    /// Held in guard at 0.29 s it aims for 0.299 s, just short of the 0.3 s mark: 0.009 / 0.02 =
    /// 0.45. Winding up at 0.59 s it aims for the cocked mark itself: 0.01 / 0.02 = 0.5. At 0.2995
    /// s the clip is already past the stopping point, so the speed is 0 and not negative.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["no marked pose quiets a blow in flight"] =
            new(In(BlowPhase.Thrown, 0.7f, 2f, 2f), BlowFrame.NoPose, BlowPhase.Off, false, false, BlowGlow.None, 1f),
        ["a pose begun before its wind-up mark is jumped to it and winds up"] =
            new(default, At(0f, PoseSeen.Started), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f, BlowJump.ToWindUp),
        ["held in guard, a pose begun before its mark slows to stop just short of it"] =
            new(default, At(0.29f, PoseSeen.Started) with { HoldInGuard = true }, BlowPhase.Guard, false, false, BlowGlow.None, (0.299f - 0.29f) / Dt),
        ["held in guard at the mark's edge, the pose stands still"] =
            new(In(BlowPhase.Guard, 0.299f), At(0.2995f) with { HoldInGuard = true }, BlowPhase.Guard, false, false, BlowGlow.None, 0f),
        ["with the handles down, a pose begun before its mark is not jumped and slows to stop just short of it"] =
            new(default, At(0.29f, PoseSeen.Started) with { MayWindUp = false }, BlowPhase.Guard, false, false, BlowGlow.None, (0.299f - 0.29f) / Dt),
        ["with the handles down, the guard stands still at the mark's edge"] =
            new(In(BlowPhase.Guard, 0.299f), At(0.2995f) with { MayWindUp = false }, BlowPhase.Guard, false, false, BlowGlow.None, 0f),
        ["with the handles down, a pose begun past its mark waits where it stands"] =
            new(default, At(0.45f, PoseSeen.Started) with { MayWindUp = false }, BlowPhase.Guard, false, false, BlowGlow.None, 0f),
        ["with the handles down, a loop that comes round past the mark waits where it stands"] =
            new(In(BlowPhase.Recovered, 1.88f, 3f, 3f), At(0.35f) with { MayWindUp = false }, BlowPhase.Guard, false, false, BlowGlow.None, 0f),
        ["another pose mid-throw with the handles down waits in guard"] =
            new(In(BlowPhase.Thrown, 0.7f, 2f, 2f), At(0.1f, PoseSeen.Started) with { MayWindUp = false, MayRelease = false }, BlowPhase.Guard, false, false, BlowGlow.None, 1f),
        ["the handles back, a guard waiting past its mark winds up where it is"] =
            new(In(BlowPhase.Guard, 0.45f), At(0.45f), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f),
        ["a still pose is not jumped"] =
            new(default, At(0f, PoseSeen.Started) with { ClipLength = 0f }, BlowPhase.Guard, false, false, BlowGlow.None, 1f),
        ["a pose begun past its wind-up mark winds up where it is"] =
            new(default, At(0.45f, PoseSeen.Started), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f),
        ["the guard plays at its own pace"] =
            new(In(BlowPhase.Guard, 0.08f), At(0.1f), BlowPhase.Guard, false, false, BlowGlow.None, 1f),
        ["the wind-up mark reached puts the cue up"] =
            new(In(BlowPhase.Guard, 0.29f), At(0.31f), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f),
        ["a wind-up slows to stop exactly on the cocked mark"] =
            new(In(BlowPhase.WindUp, 0.58f, 2f, 2f), At(0.59f), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, (0.6f - 0.59f) / Dt),
        ["cocked short of the game-time minimum, it holds"] =
            new(In(BlowPhase.Cocked, 0.6f, 0.55f, 3f), At(0.6f), BlowPhase.Cocked, true, false, BlowGlow.WindingUp, 0f),
        ["cocked short of the real-time minimum (slow motion), it holds"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 0.95f), At(0.6f), BlowPhase.Cocked, true, false, BlowGlow.WindingUp, 0f),
        ["cocked and shown long enough, it waits for the player's first move"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 2f), At(0.6f) with { MayRelease = false }, BlowPhase.Cocked, true, false, BlowGlow.WindingUp, 0f),
        ["shown long enough but not yet cocked, it winds on"] =
            new(In(BlowPhase.WindUp, 0.5f, 2f, 2f), At(0.55f), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f),
        ["cocked, shown long enough and let go: thrown, and it hurts"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 2f), At(0.6f), BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f),
        ["both minimums met to within their rounding let go"] =
            new(In(BlowPhase.Cocked, 0.6f, EnemyBlowTelegraph.MinWindUpGame - 5e-5f, EnemyBlowTelegraph.MinWindUpReal - 5e-5f), At(0.6f), BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f),
        ["a blow on its way with the handles gone does not hurt"] =
            new(In(BlowPhase.Thrown, 0.65f, 2f, 2f), At(0.7f) with { MayRelease = false }, BlowPhase.Thrown, true, false, BlowGlow.Thrown, 1f),
        ["slow motion plays the throw at real-time pace"] =
            new(In(BlowPhase.Thrown, 0.62f, 2f, 2f), At(0.65f) with { TimeScale = 0.5f }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, 2f),
        ["the throw's speed-up against slow motion is capped"] =
            new(In(BlowPhase.Thrown, 0.62f, 2f, 2f), At(0.65f) with { TimeScale = 0.1f }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, BlowMachine.MostThrowSpeedUp),
        ["with time standing still the throw keeps the clip's own pace"] =
            new(In(BlowPhase.Thrown, 0.62f, 2f, 2f), At(0.65f) with { TimeScale = 0f }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f),
        ["past the strike mark the clip plays at its own pace again"] =
            new(In(BlowPhase.Thrown, 0.78f, 2f, 2f), At(0.8f) with { TimeScale = 0.5f }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f),
        ["past the recover mark the blow is over"] =
            new(In(BlowPhase.Thrown, 1.19f, 2f, 2f), At(1.2f), BlowPhase.Recovered, false, false, BlowGlow.None, 1f),
        ["a loop of the clip begins the next blow in guard, not jumped"] =
            new(In(BlowPhase.Recovered, 1.88f, 3f, 3f), At(0.02f), BlowPhase.Guard, false, false, BlowGlow.None, 1f),
        ["a loop that comes round past the wind-up mark winds up afresh"] =
            new(In(BlowPhase.Recovered, 1.88f, 3f, 3f), At(0.35f), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f),
        ["a clip a rounding behind is no loop"] =
            new(In(BlowPhase.Cocked, 0.6f, 0.1f, 0.1f), At(0.59995f), BlowPhase.Cocked, true, false, BlowGlow.WindingUp, (0.6f - 0.59995f) / Dt),
        ["another pose mid-throw starts over from its wind-up"] =
            new(In(BlowPhase.Thrown, 0.7f, 2f, 2f), At(0.1f, PoseSeen.Started), BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f, BlowJump.ToWindUp),

        // The pace's figures.
        ["the guard plays at the pace's speed between blows"] =
            new(In(BlowPhase.Guard, 0.08f), At(0.1f) with { Pace = Between(0.5f) }, BlowPhase.Guard, false, false, BlowGlow.None, 2f),
        ["so does the recovery"] =
            new(In(BlowPhase.Recovered, 1.3f), At(1.32f) with { Pace = Between(2f) }, BlowPhase.Recovered, false, false, BlowGlow.None, 0.5f),
        ["the tutorial's hold still stops the guard short of the mark"] =
            new(In(BlowPhase.Guard, 0.299f), At(0.2995f) with { HoldInGuard = true, Pace = Between(0.5f) }, BlowPhase.Guard, false, false, BlowGlow.None, 0f),
        ["a longer wind-up holds past the standard minimum"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 1.2f), At(0.6f) with { Pace = WindUp(1.5f) }, BlowPhase.Cocked, true, false, BlowGlow.WindingUp, 0f),
        ["a shorter wind-up lets go at its own minimum"] =
            new(In(BlowPhase.Cocked, 0.6f, 0.7f, 0.75f), At(0.6f) with { Pace = WindUp(0.7f) }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f),
        ["no pace shows a blow less than the hardest fair minimum"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 0.6f), At(0.6f) with { Pace = WindUp(0.3f) }, BlowPhase.Cocked, true, false, BlowGlow.WindingUp, 0f),

        // Blocks.
        ["an enemy that blocks comes into its fight behind its block, standing where its pose begins"] =
            new(default, At(0f, PoseSeen.Started) with { Pace = AlwaysBlocks }, BlowPhase.Block, false, false, BlowGlow.None, 0f, Block: true),
        ["held in guard by the tutorial, it comes in without one"] =
            new(default, At(0f, PoseSeen.Started) with { Pace = AlwaysBlocks, HoldInGuard = true }, BlowPhase.Guard, false, false, BlowGlow.None, 1f),
        ["past the recover mark a block goes up, and nothing hurts"] =
            new(In(BlowPhase.Thrown, 1.19f, 2f, 2f), At(1.2f) with { Pace = AlwaysBlocks }, BlowPhase.Block, false, false, BlowGlow.None, 1f, Block: true),
        ["a block plays the pause at the pace's speed"] =
            new(In(BlowPhase.Block, 1.3f), At(1.32f) with { Pace = AlwaysBlocks with { BetweenBlows = 2f } }, BlowPhase.Block, false, false, BlowGlow.None, 0.5f, Block: true),
        ["a block stays up round the loop"] =
            new(In(BlowPhase.Block, 1.88f), At(0.02f) with { Pace = AlwaysBlocks }, BlowPhase.Block, false, false, BlowGlow.None, 1f, Block: true),
        ["a blow that meets the block is answered at once: a counter winds up behind the block"] =
            new(In(BlowPhase.Block, 1.4f), At(1.42f) with { Pace = AlwaysBlocks, BlockMet = true }, BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f, BlowJump.ToWindUp,
                Block: true),
        ["so is one before the wind-up mark, after the loop"] =
            new(In(BlowPhase.Block, 0.01f), At(0.02f) with { Pace = AlwaysBlocks, BlockMet = true }, BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f, BlowJump.ToWindUp,
                Block: true),
        ["a counter is held cocked behind the block until it is shown in full"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 0.5f, countering: true), At(0.6f) with { Pace = AlwaysBlocks }, BlowPhase.Cocked, true, false, BlowGlow.WindingUp, 0f,
                Block: true),
        ["a counter is thrown from behind the block"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 2f, countering: true), At(0.6f) with { Pace = AlwaysBlocks }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f, Block: true),
        ["past its strike mark the counter's block is down"] =
            new(In(BlowPhase.Thrown, 0.74f, 2f, 2f, countering: true), At(0.8f) with { Pace = AlwaysBlocks }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f),
        ["a new pose drops a counter's block"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 0.5f, countering: true), At(0.1f, PoseSeen.Started) with { Pace = Between(1f) }, BlowPhase.WindUp, true, false,
                BlowGlow.WindingUp, 1f, BlowJump.ToWindUp),
        ["a guard without a block answers nothing"] =
            new(In(BlowPhase.Guard, 0.08f), At(0.1f) with { BlockMet = true }, BlowPhase.Guard, false, false, BlowGlow.None, 1f),
        ["a block drops as the next blow winds up"] =
            new(In(BlowPhase.Block, 0.29f), At(0.31f) with { Pace = AlwaysBlocks }, BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f),
        ["with the handles down, an enemy that blocks still comes in behind its block"] =
            new(default, At(0f, PoseSeen.Started) with { Pace = AlwaysBlocks, MayWindUp = false }, BlowPhase.Block, false, false, BlowGlow.None, 0f, Block: true),
        ["with the handles down, a blow turned aside is not answered and the block stays up"] =
            new(In(BlowPhase.Block, 1.4f), At(1.42f) with { Pace = AlwaysBlocks, BlockMet = true, MayWindUp = false }, BlowPhase.Block, false, false, BlowGlow.None, 1f,
                Block: true),
        ["a blow turned aside while no blow may begin is answered the moment one may, from behind the block"] =
            new(In(BlowPhase.Block, 1.45f) with { CounterDue = true }, At(1.47f) with { Pace = AlwaysBlocks }, BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f,
                BlowJump.ToWindUp, Block: true),
        ["with the handles down, a block round the loop slows to stop just short of the mark"] =
            new(In(BlowPhase.Block, 0.28f), At(0.29f) with { Pace = AlwaysBlocks, MayWindUp = false }, BlowPhase.Block, false, false, BlowGlow.None, (0.299f - 0.29f) / Dt,
                Block: true),
        ["without blocks the recovery holds none up"] =
            new(In(BlowPhase.Thrown, 1.19f, 2f, 2f), At(1.2f), BlowPhase.Recovered, false, false, BlowGlow.None, 1f),

        // Combinations.
        ["a blow that opens a combination says another follows"] =
            new(In(BlowPhase.Guard, 0.29f), At(0.31f) with { Pace = AlwaysCombos }, BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f, Combo: true),
        ["and says it while it is thrown"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 2f, blowsLeft: 1), At(0.6f) with { Pace = AlwaysCombos }, BlowPhase.Thrown, true, true, BlowGlow.Thrown, 1f, Combo: true),
        ["its next blow winds up at once from the recover mark, cue up, the last of the two"] =
            new(In(BlowPhase.Thrown, 1.19f, 2f, 2f, blowsLeft: 1), At(1.2f) with { Pace = AlwaysCombos }, BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f,
                BlowJump.ToWindUp),
        ["with the handles down (its first blow landed), a combination's next blow does not wind up"] =
            new(In(BlowPhase.Thrown, 1.19f, 2f, 2f, blowsLeft: 1), At(1.2f) with { Pace = AlwaysCombos, MayWindUp = false }, BlowPhase.Recovered, false, false,
                BlowGlow.None, 1f),
        ["the next blow kept through a knock-down waits while no blow may begin"] =
            new(In(BlowPhase.Guard, 0.299f, secondDue: true), At(0.2995f) with { Pace = AlwaysCombos, MayWindUp = false }, BlowPhase.Guard, false, false, BlowGlow.None, 0f),
        ["the next blow kept through a knock-down winds up the moment a blow may begin, mid-pause, as the last of the two"] =
            new(In(BlowPhase.Recovered, 1.5f, secondDue: true), At(1.52f) with { Pace = AlwaysCombos }, BlowPhase.WindUp, true, false, BlowGlow.WindingUp, 1f,
                BlowJump.ToWindUp),
        ["the next blow kept through a knock-down comes in a new pose without a block first"] =
            new(In(BlowPhase.Off, 0f, secondDue: true), At(0f, PoseSeen.Started) with { Pace = AlwaysCombos with { Blocks = 1f } }, BlowPhase.WindUp, true, false,
                BlowGlow.WindingUp, 1f, BlowJump.ToWindUp),
        ["a combination's next blow is held cocked until it too is shown in full"] =
            new(In(BlowPhase.Cocked, 0.6f, 2f, 0.5f), At(0.6f) with { Pace = AlwaysCombos }, BlowPhase.Cocked, true, false, BlowGlow.WindingUp, 0f),
    };

    /// <summary>
    /// Only the names are handed to the test runner, and the test looks its case up again by name.
    /// A failure is thus reported under its sentence.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPhaseStepsAsItsRulesSay(string name)
    {
        var c = s_cases[name];
        var (next, show) = BlowMachine.Step(c.Before, c.Frame);
        Assert.Equal(c.Phase, next.Phase);
        Assert.Equal((c.Cue, c.Armed, c.Glow, c.Jump, c.Combo, c.Block), (show.Cue, show.Armed, show.Glow, show.Jump, show.Combo, show.Block));
        // The speed is a quotient of small differences, so it is compared within a tolerance and
        // apart from the exact values above.
        Assert.Equal(c.Speed, show.AnimatorSpeed, 1e-4f);
        // A cocked blow still counts as winding up, right until it is thrown.
        Assert.Equal(next.Phase is BlowPhase.WindUp or BlowPhase.Cocked, next.IsWindingUp);
    }

    [Fact]
    public void ComingInBehindItsBlockTheEnemyStandsForThePausesTailAtThePausesPaceThenPlaysOn()
    {
        // A factor of 2 plays the pause at half speed, so standing for its tail must take twice as
        // long as well.
        var pace = AlwaysBlocks with { BetweenBlows = 2f };
        var (state, show) = BlowMachine.Step(default, At(0f, PoseSeen.Started) with { Pace = pace });
        // Its first frame already stands: the tail less one frame at half speed is left.
        Assert.Equal((BlowPhase.Block, 0f, BlowJump.None), (state.Phase, show.AnimatorSpeed, show.Jump));
        // The tail from the recover mark to the clip's end is 0.7 s. The first step has already
        // used one frame at half speed, 0.01 s, which leaves 0.69 s.
        Assert.Equal(Length - Marks.Recover - Dt * 0.5f, state.BlockHold, 1e-5f);
        // Starts at one because the step above was already a standing frame. The limit of 1000
        // ends the loop if the hold never runs out, and the range check below then fails.
        int held = 1;
        // The tail of the pause, 0.7 s of clip, at half speed: 1.4 s of game time in 0.02 s steps.
        while (state.BlockHold > 0f && held < 1000)
        {
            (state, show) = BlowMachine.Step(state, At(0f) with { Pace = pace });
            Assert.True(show.Block && !show.Cue);
            held++;
        }
        // Read after the loop, so this is the frame that used up the hold: it too still stands.
        Assert.Equal(0f, show.AnimatorSpeed);
        // 0.7 s at 0.01 s a frame is 70 frames, or 1.4 s. The range leaves a little room because
        // the hold is counted down in floats.
        Assert.InRange(held * Dt, 1.4f - Dt, 1.4f + 2 * Dt);
        (state, show) = BlowMachine.Step(state, At(0f) with { Pace = pace });
        // The clip has stood at 0 all this time. Only now does it begin to move, at the pause's
        // half speed and with the block still up.
        Assert.Equal((BlowPhase.Block, 0.5f, true), (state.Phase, show.AnimatorSpeed, show.Block));
    }

    [Fact]
    public void TheCueIsTimedFromTheWindUpMarkAndALetGoRecordsHowLongItWasShown()
    {
        // The two clocks are given different times, so a mix-up between them would show.
        var (windingUp, _) = BlowMachine.Step(In(BlowPhase.Guard, 0.29f), At(0.31f) with { GameTime = 7f, PlayTime = 9f });
        Assert.Equal((7f, 9f), (windingUp.CueSinceGame, windingUp.CueSinceReal));

        // The phase is still WindUp here. Reaching the cocked mark with both minimums met lets the
        // blow go in the same step: 7.8 - 7 = 0.8 s of game time and 10.25 - 9 = 1.25 s of real
        // time.
        var (thrown, _) = BlowMachine.Step(windingUp with { LastClipTime = 0.6f }, At(0.6f) with { GameTime = 7.8f, PlayTime = 10.25f });
        Assert.Equal(BlowPhase.Thrown, thrown.Phase);
        Assert.Equal(0.8f, thrown.LastShownGame, 1e-4f);
        Assert.Equal(1.25f, thrown.LastShownReal, 1e-4f);

        // Kept through the end of the fight, for whoever asks how the last blow was shown.
        var (off, _) = BlowMachine.Step(thrown, BlowFrame.NoPose);
        Assert.Equal((thrown.LastShownGame, thrown.LastShownReal), (off.LastShownGame, off.LastShownReal));
    }

    /// <summary>
    /// From full speed down to a tenth. At 0.1 a throw at real-time pace would need ten times the
    /// clip's speed, more than the cap gives, so the capped case is covered too.
    /// </summary>
    public static TheoryData<float> Scales => new() { 1f, 0.5f, 0.25f, 0.1f };

    // Whole blows on a clip that advances on game time at the speed each step sets, as the animator plays it.
    [Theory]
    [MemberData(nameof(Scales))]
    public void UnderAnyTimeScaleEachBlowIsShownBothMinimumsNoLongerThanNeededAndThrownAtRealTimePace(float scale)
    {
        var clip = new SimulatedClip(scale);
        var blows = clip.Run(seconds: 60f);

        // Without this the loop below could pass by having no blow to check.
        Assert.True(blows.Count >= 2, $"{blows.Count} blows in a minute");
        float realFrame = SimulatedClip.RealFrame, gameFrame = SimulatedClip.RealFrame * scale;
        foreach (var blow in blows)
        {
            // Which minimum decides depends on the scale. At full speed the clocks agree and the
            // real-time one is longer. At 0.1 the game-time one is: a cue 0.55 s old is still too
            // short, and that alone takes 5.5 s of real time.
            Assert.True(blow.ShownReal >= EnemyBlowTelegraph.MinWindUpReal - 1e-3f, $"shown {blow.ShownReal} s real");
            Assert.True(blow.ShownGame >= EnemyBlowTelegraph.MinWindUpGame - 1e-3f, $"shown {blow.ShownGame} s of game time");
            // The longer minimum decides, to within a frame.
            Assert.True(blow.ShownReal < EnemyBlowTelegraph.MinWindUpReal + realFrame + 1e-3f ||
                        blow.ShownGame < EnemyBlowTelegraph.MinWindUpGame + gameFrame + 1e-3f,
                $"held {blow.ShownReal} s real, {blow.ShownGame} s of game time");
            // Cocked to strike at real-time pace, up to the cap.
            float expected = (Marks.Strike - Marks.Cocked) / (scale * BlowMachine.ThrowSpeed(scale));
            // At full speed the stretch from cocked to strike takes 0.15 s. At 0.5 the doubled
            // clip speed brings it back to the same 0.15 s, and only past the cap does it grow
            // longer. One real frame is allowed.
            Assert.True(MathF.Abs(blow.ThrowReal - expected) <= realFrame + 1e-3f, $"thrown in {blow.ThrowReal} s real, not {expected}");
        }
        // Into the pose winding up; the guard's pause comes between blows.
        Assert.Equal(
            [BlowPhase.WindUp, BlowPhase.Cocked, BlowPhase.Thrown, BlowPhase.Recovered, BlowPhase.Guard, BlowPhase.WindUp],
            clip.Phases.Take(6));
    }

    [Fact]
    public void TheFirstBlowIsLetGoAtTheFirstFrameThePaceAllowsAndNeverBefore()
    {
        // Far beyond the shortest wind-up, so it is this limit and not the minimum that lets the
        // first blow go.
        const float firstMove = 3f;
        var clip = new SimulatedClip(1f, mayReleaseFrom: firstMove);
        var blows = clip.Run(seconds: 6f);
        // The limit is looked at once a frame, so the blow may go up to one frame late, but not
        // early.
        Assert.InRange(blows[0].LetGoAt, firstMove, firstMove + SimulatedClip.RealFrame + 1e-4f);
        // The cue goes up in the first frame, as the pose jumps to its mark, and stays for nearly
        // the whole 3 s.
        Assert.True(blows[0].ShownReal > EnemyBlowTelegraph.MinWindUpReal + 1f, "the wind-up held until the pace let it go");
    }

    /// <summary>
    /// Each pair is the time scale and the real time at which the handles come up. The guard takes
    /// 0.3 s to reach its mark at full speed and 1.2 s at 0.25. The cue is therefore due at 0.5 s,
    /// 2.5 s, 1.2 s and 3.7 s: in the third pair the clip is late, in the others the handles are.
    /// </summary>
    public static TheoryData<float, float> HandlesUp => new() { { 1f, 0.5f }, { 1f, 2.5f }, { 0.25f, 0.5f }, { 0.25f, 3.7f } };

    // The handles come up some time into the pose (after the opening pose, after a fall): nothing is shown before,
    // and the first blow's whole minimum runs after them.
    [Theory]
    [MemberData(nameof(HandlesUp))]
    public void NoCueGoesUpBeforeTheHandlesAndTheFirstBlowIsShownWhollyAfterThem(float scale, float handlesAt)
    {
        var clip = new SimulatedClip(scale, mayReleaseFrom: handlesAt, mayWindUpFrom: handlesAt);
        // The further 4 s leave time for the first blow to be shown and to strike. A blow is
        // listed only once it has struck.
        var blows = clip.Run(seconds: handlesAt + 4f);
        Assert.NotEmpty(blows);
        Assert.True(clip.FirstCueAt >= handlesAt, $"the cue went up at {clip.FirstCueAt} s, the handles at {handlesAt} s");
        // No later than the guard brings the pose to its mark, or the handles' coming if that is later.
        float due = MathF.Max(handlesAt, Marks.WindUp / scale);
        Assert.True(clip.FirstCueAt < due + 2f * SimulatedClip.RealFrame + 1e-4f, $"the cue waited until {clip.FirstCueAt} s, not {due} s");
        // Counted from the handles and not from the start of the pose, so time spent waiting in
        // guard does not shorten the warning.
        Assert.True(blows[0].LetGoAt >= handlesAt + EnemyBlowTelegraph.MinWindUpReal - 1e-3f, $"let go at {blows[0].LetGoAt} s");
        Assert.True(blows[0].ShownReal >= EnemyBlowTelegraph.MinWindUpReal - 1e-3f);
    }

    [Fact]
    public void HeldInGuardNoCueEverGoesUpAndTheClipRestsShortOfTheWindUpMark()
    {
        var clip = new SimulatedClip(1f, holdInGuard: true);
        var blows = clip.Run(seconds: 5f);
        Assert.Empty(blows);
        Assert.DoesNotContain(BlowPhase.WindUp, clip.Phases);
        // The clip slows to rest at 0.299 s. The range is narrow enough to show that it came right
        // up to the mark and did not stay at the start.
        Assert.InRange(clip.Time, Marks.WindUp - 2e-3f, Marks.WindUp);
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void EachBlowOfACombinationIsShownInFullAndOnlyTheFirstSaysAnotherFollows(float scale)
    {
        // A wind-up longer than the standard one, so the second blow of a pair can be seen to keep
        // the pace's own minimum and not only the general one.
        var clip = new SimulatedClip(scale, pace: AlwaysCombos with { WindUpReal = 1.3f });
        var blows = clip.Run(seconds: 60f);

        Assert.True(blows.Count >= 4, $"{blows.Count} blows in a minute");
        for (int i = 0; i < blows.Count; i++)
        {
            Assert.True(blows[i].ShownReal >= 1.3f - 1e-3f, $"blow {i} shown {blows[i].ShownReal} s real");
            Assert.True(blows[i].ShownGame >= EnemyBlowTelegraph.MinWindUpGame - 1e-3f, $"blow {i} shown {blows[i].ShownGame} s of game time");
            // The blows come in pairs. Counting from zero, the even ones open a combination and
            // announce another, and the odd ones end it.
            Assert.Equal(i % 2 == 0, blows[i].Combo);
        }
        // The second blow comes straight off the first: no guard, no pause between them.
        int thrown = clip.Phases.IndexOf(BlowPhase.Thrown);
        // Begins at the first throw, so the list holds the end of the first blow and the whole of
        // the second. Recovered comes only after the second.
        Assert.Equal([BlowPhase.Thrown, BlowPhase.WindUp, BlowPhase.Cocked, BlowPhase.Thrown, BlowPhase.Recovered], clip.Phases.Skip(thrown).Take(5));
    }

    // The first blow knocks the fighter down just after it strikes (let go at 1.32 s, struck at 1.47 s, harmless from
    // 1.92 s); the handles are back, and the first move over, at 4.5 s.
    [Fact]
    public void ACombinationsNextBlowIsKeptThroughAKnockDownAndWindsUpShownInFullOnceABlowMayBeginAndItEndsTheCombination()
    {
        // Real times in seconds. The cue stays up while a thrown blow runs to its recover mark, at
        // about 1.92 s, so the check for silence begins at 2 s and not at the knock-down.
        const float down = 1.5f, recovered = 2f, back = 4.5f;
        // The one function closes both permissions, to wind up and to release, between 1.5 s and
        // 4.5 s.
        var clip = new SimulatedClip(1f, pace: AlwaysCombos with { WindUpReal = 1.3f }, handles: real => real < down || real >= back);
        var blows = clip.Run(seconds: 30f);

        Assert.True(blows.Count >= 3, $"{blows.Count} blows");
        // Makes sure that the blow had struck before the handles went, as the rest of the test
        // takes for granted.
        Assert.InRange(blows[0].LetGoAt + blows[0].ThrowReal, 1f, down);
        // The kept blow is the second of its pair and announces nothing. The third opens a new
        // combination, so the first pair was closed properly.
        Assert.True(blows[0].Combo && !blows[1].Combo && blows[2].Combo, string.Join("; ", blows.Take(3)));
        // Nothing is shown while the fighter is down; the next blow's cue goes up as the handles come back.
        Assert.DoesNotContain(clip.Frames, f => f.Cue && f.Real > recovered && f.Real < back);
        // The wind-up begins in the first frame that allows it: the blow that is due waits neither
        // for the rest of the pause nor for the guard.
        Assert.InRange(blows[1].WoundUpAt, back, back + SimulatedClip.RealFrame + 1e-4f);
        Assert.True(blows[1].ShownReal >= 1.3f - 1e-3f, $"the next blow was shown {blows[1].ShownReal} s real");
        Assert.True(blows[1].ShownGame >= EnemyBlowTelegraph.MinWindUpGame - 1e-3f, $"the next blow was shown {blows[1].ShownGame} s of game time");
    }

    [Fact]
    public void AKnockDownByAnythingButAThrownFirstBlowOfACombinationLeavesNoBlowDue()
    {
        // A frame at the recover mark in which no blow may begin, where the second blow would
        // otherwise wind up at once.
        var combos = At(1.2f) with { Pace = AlwaysCombos, MayWindUp = false };
        // A combination's first blow cut off mid-throw keeps its next; its second blow, or one still winding up, does not.
        Assert.True(BlowMachine.Step(In(BlowPhase.Thrown, 0.8f, 2f, 2f, blowsLeft: 1), BlowFrame.NoPose).Next.SecondDue);
        // A new pose cuts the throw off just as the loss of the pose does, and the blow due is
        // kept in both cases.
        Assert.True(BlowMachine.Step(In(BlowPhase.Thrown, 0.8f, 2f, 2f, blowsLeft: 1), At(0.1f, PoseSeen.Started) with { MayWindUp = false }).Next.SecondDue);
        Assert.True(BlowMachine.Step(In(BlowPhase.Thrown, 1.19f, 2f, 2f, blowsLeft: 1), combos).Next.SecondDue);
        // The same frame as above but with no blows left, so there is nothing to keep.
        Assert.False(BlowMachine.Step(In(BlowPhase.Thrown, 1.19f, 2f, 2f), combos).Next.SecondDue);
        Assert.False(BlowMachine.Step(In(BlowPhase.Thrown, 0.8f, 2f, 2f), BlowFrame.NoPose).Next.SecondDue);
        // A combination's first blow that was cocked but not yet thrown is dropped along with the
        // one after it.
        Assert.False(BlowMachine.Step(In(BlowPhase.Cocked, 0.6f, 2f, 2f, blowsLeft: 1), BlowFrame.NoPose).Next.SecondDue);
        // The second blow winds up with nothing left to come.
        var (second, show) = BlowMachine.Step(In(BlowPhase.Guard, 0.299f, secondDue: true), At(0.2995f) with { Pace = AlwaysCombos });
        // The blow due is used up as it winds up: the flag is cleared and no blows are left, so it
        // cannot open another combination.
        Assert.Equal((BlowPhase.WindUp, 0, false, false), (second.Phase, second.BlowsLeft, second.SecondDue, show.Combo));
    }

    [Fact]
    public void ABlockHoldsThePauseBetweenBlowsAndDropsBeforeEveryWindUp()
    {
        // Nothing meets the block in this run, so no counter comes up. A counter would show the
        // cue and the block together and upset the count below.
        var clip = new SimulatedClip(1f, pace: AlwaysBlocks);
        var blows = clip.Run(seconds: 30f);

        Assert.True(blows.Count >= 3, $"{blows.Count} blows in 30 s");
        Assert.Equal(0, clip.BlockWithCue);
        Assert.Equal([BlowPhase.Block, BlowPhase.WindUp, BlowPhase.Cocked, BlowPhase.Thrown, BlowPhase.Block, BlowPhase.WindUp], clip.Phases.Take(6));
        // With a block after each blow, the Block phase takes the place of Recovered.
        Assert.DoesNotContain(BlowPhase.Recovered, clip.Phases);
        // It comes in behind its block for the pose's whole pause, as it holds one between blows.
        float pause = Length - Marks.Recover + Marks.WindUp;
        // The pause is 1.0 s: the enemy first stands for the 0.7 s tail, then plays the 0.3 s up
        // to the mark. A few frames are allowed for the steps between the phases.
        Assert.InRange(blows[0].WoundUpAt, pause, pause + 3.5f * SimulatedClip.RealFrame);
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void ABlowOnTheBlockIsCounteredFromBehindItShownInFullAndTheBlockDropsOnceTheCounterHasStruck(float scale)
    {
        // The enemy comes in behind its block; a blow meets it once, 0.3 s in.
        bool met = false;
        var clip = new SimulatedClip(scale, pace: AlwaysBlocks, blockMet: real =>
        {
            // Answers true in one frame only, the first at or after 0.3 s. The assignment in the
            // return remembers that it has done so.
            if (met || real < 0.3f) return false;
            return met = true;
        });
        var blows = clip.Run(seconds: 60f);

        var counter = blows[0];
        // The counter winds up in the very frame of the meeting, without waiting for the pause to
        // end. The room left is for the frame grid.
        Assert.InRange(counter.WoundUpAt, 0.3f, 0.3f + 1.5f * SimulatedClip.RealFrame);
        Assert.True(counter.ShownReal >= EnemyBlowTelegraph.MinWindUpReal - 1e-3f, $"the counter was shown {counter.ShownReal} s real");
        Assert.True(counter.ShownGame >= EnemyBlowTelegraph.MinWindUpGame - 1e-3f, $"the counter was shown {counter.ShownGame} s of game time");
        // The throw is timed from the let-go to the strike mark, so the sum is the real time of
        // the strike.
        float struck = counter.LetGoAt + counter.ThrowReal;
        // From the blow on the block until the counter strikes, every frame has the block up: its wind-up under the
        // cue, its throw armed. Then the block is down, until the pause after the counter holds one up again.
        var behind = clip.Frames.Where(f => f.Real >= counter.WoundUpAt && f.Real < struck).ToList();
        Assert.All(behind, f => Assert.True(f.Block && f.Cue, $"at {f.Real:0.000} s the block is {(f.Block ? "up" : "down")}, the cue {(f.Cue ? "up" : "down")}"));
        // The counter does hurt while the block is up, in the part of the throw before the strike
        // mark.
        Assert.Contains(behind, f => f.Armed);
        // Frames between the strike and recover marks. The first frame after the strike is left
        // out because the time of the strike is worked out between two frames. There is no upper
        // limit on time, so the same stretch of later blows is checked as well.
        var after = clip.Frames.Where(f => f.Real > struck + SimulatedClip.RealFrame && f.ClipTime < Marks.Recover && f.ClipTime > Marks.Strike).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, f => Assert.False(f.Block, $"the block is still up at {f.Real:0.000} s, after the counter struck"));
        // The next blow, met by nothing, winds up with its block down.
        Assert.True(blows.Count >= 2, $"{blows.Count} blows");
        // The block must drop with the wind-up when the blow is no counter, so the counter's state
        // may not linger into the next blow.
        Assert.All(clip.Frames.Where(f => f.Real >= blows[1].WoundUpAt && f.Real < blows[1].LetGoAt), f => Assert.False(f.Block));
    }

    [Fact]
    public void ABlowOnTheBlockWhileNoBlowMayBeginIsCounteredTheMomentOneMayAndTheBlockStaysUpUntilThen()
    {
        // The handles come back at 2.5 s; a blow meets the block at 0.3 s, and again at 1 s (the same press).
        const float back = 2.5f;
        // Half a frame to either side picks a single frame for each meeting, since 0.3 s and 1 s
        // both fall on the grid of 1/60 s.
        var clip = new SimulatedClip(1f, pace: AlwaysBlocks, handles: real => real >= back,
            blockMet: real => MathF.Abs(real - 0.3f) < 0.5f * SimulatedClip.RealFrame || MathF.Abs(real - 1f) < 0.5f * SimulatedClip.RealFrame);
        var blows = clip.Run(seconds: 10f);

        Assert.NotEmpty(blows);
        var counter = blows[0];
        // The meeting was more than 2 s earlier, so the counter due has been remembered. It winds
        // up in the first frame that allows it.
        Assert.InRange(counter.WoundUpAt, back, back + SimulatedClip.RealFrame + 1e-4f);
        Assert.True(counter.ShownReal >= EnemyBlowTelegraph.MinWindUpReal - 1e-3f, $"the counter was shown {counter.ShownReal} s real");
        // Covers the wait as well as the wind-up: the block neither drops when the counter falls
        // due nor when its cue goes up.
        Assert.All(clip.Frames.Where(f => f.Real >= 0.3f && f.Real < counter.LetGoAt), f => Assert.True(f.Block, $"the block is down at {f.Real:0.000} s"));
        Assert.DoesNotContain(clip.Frames, f => f.Cue && f.Real < back);
    }

    [Fact]
    public void ThePauseBetweenBlowsLastsItsFactorOfThePosesOwn()
    {
        // Three runs that differ only in the pause's factor. The first uses the default pace,
        // which leaves the pose's own timing.
        var own = new SimulatedClip(1f);
        own.Run(seconds: 30f);
        var longer = new SimulatedClip(1f, pace: Between(1.8f));
        longer.Run(seconds: 30f);
        var shorter = new SimulatedClip(1f, pace: Between(0.5f));
        shorter.Run(seconds: 30f);

        // The pose's own pause: from the recover mark round the loop to the wind-up mark.
        float pause = Length - Marks.Recover + Marks.WindUp;
        // The expected pauses are 1.0 s, 1.8 s and 0.5 s. The tolerance is a little more than one
        // frame of 1/60 s, as both ends of a pause are seen only at frames.
        Assert.All(own.Pauses, p => Assert.Equal(pause, p, 0.02f));
        Assert.All(longer.Pauses, p => Assert.Equal(pause * 1.8f, p, 0.02f));
        Assert.All(shorter.Pauses, p => Assert.Equal(pause * 0.5f, p, 0.02f));
        // A check over an empty list passes, so this makes sure that pauses were measured at all.
        Assert.NotEmpty(shorter.Pauses);
    }

    [Fact]
    public void TheMachinesDiceFallEvenlyAndASeedRollsTheSameEveryTime()
    {
        var state = new BlowState(BlowPhase.Guard, 0f, 0f, 0f, 0f, 0f, Dice: 12345);
        // The state is a value, so this is a separate copy with its own dice, starting from the
        // same seed.
        var again = state;
        var rolls = new List<float>();
        for (int i = 0; i < 10_000; i++)
        {
            // Each roll moves the dice on inside the state passed by reference. The state has to
            // be kept between rolls, or the same number would come again.
            float roll = BlowMachine.Roll(ref state);
            Assert.InRange(roll, 0f, 0.99999f);
            Assert.Equal(roll, BlowMachine.Roll(ref again));
            rolls.Add(roll);
        }
        // The average of this many even rolls strays from 0.5 by about 0.003, so the range is wide
        // for an even die and narrow for a skewed one. With the seed fixed, the result is the same
        // in each run.
        Assert.InRange(rolls.Average(), 0.48, 0.52);
        // A quarter of 10,000 is 2500, with a usual spread of about 43. This catches rolls that
        // average well but bunch up.
        Assert.InRange(rolls.Count(r => r < 0.25f), 2300, 2700);
    }

    /// <summary>A marked clip played from its start on a fixed real frame, the machine stepped once a frame.</summary>
    /// <param name="blockMet">Whether a blow meets the block on the frame at this real time.</param>
    private sealed class SimulatedClip(float scale, float mayReleaseFrom = 0f, bool holdInGuard = false, float mayWindUpFrom = 0f, BlowPace pace = default,
        Func<float, bool>? blockMet = null, Func<float, bool>? handles = null)
    {
        /// <summary>
        /// Real seconds in a frame. The game clock and the clip get this times the scale.
        /// </summary>
        public const float RealFrame = 1f / 60f;

        /// <param name="Combo">The cue said another blow follows as this one was let go.</param>
        /// <param name="WoundUpAt">Real time its cue went up.</param>
        public readonly record struct Blow(float ShownGame, float ShownReal, float LetGoAt, float ThrowReal, bool Combo = false, float WoundUpAt = 0f);

        /// <summary>
        /// The phases in the order they were entered. A phase that lasts many frames is listed
        /// once, so the lists compare without regard to timing.
        /// </summary>
        public List<BlowPhase> Phases { get; } = [];

        /// <summary>Every frame as shown: its real time, where the clip stood, the cue, the block and the limbs armed.</summary>
        public List<(float Real, float ClipTime, bool Cue, bool Block, bool Armed)> Frames { get; } = [];

        /// <summary>Real time from each blow's recover mark to the next wind-up.</summary>
        public List<float> Pauses { get; } = [];

        /// <summary>Frames a block was up while the cue was too (never, if a block drops as a blow winds up).</summary>
        public int BlockWithCue { get; private set; }
        /// <summary>
        /// Where the clip stands, in clip seconds from 0 to Length. It is neither of the two
        /// clocks.
        /// </summary>
        public float Time { get; private set; }

        /// <summary>Real time the cue first went up; infinity if it never did.</summary>
        public float FirstCueAt { get; private set; } = float.PositiveInfinity;

        /// <summary>
        /// Steps the machine frame by frame and returns the blows that reached their strike mark;
        /// one still winding up at the end is not among them. The state and the clocks start afresh
        /// here, but the clip time and the lists belong to the object, so an instance is meant for
        /// one run.
        /// </summary>
        public List<Blow> Run(float seconds)
        {
            var blows = new List<Blow>();
            var state = default(BlowState);
            // NaN stands for "not yet": no blow on its way and none recovered. The start time of a
            // cue needs no such mark, because it is set before a blow can be let go.
            float game = 0f, real = 0f, letGoAt = float.NaN, recoveredAt = float.NaN, cueAt = 0f;
            bool started = false, combo = false, cue = false;
            while (real < seconds)
            {
                // The clocks move before the step, so the first frame is at 1/60 s while the clip
                // still stands at 0.
                real += RealFrame;
                game += RealFrame * scale;
                // The pose counts as started in the first frame only, which is what allows the
                // opening jump. The handles, if given, gate release and wind-up alike, on top of
                // the two start times.
                var frame = new BlowFrame(started ? PoseSeen.Same : PoseSeen.Started, Marks, Length, Time, game, real,
                    RealFrame * scale, scale, holdInGuard, real >= mayReleaseFrom && (handles?.Invoke(real) ?? true),
                    real >= mayWindUpFrom && (handles?.Invoke(real) ?? true), pace, blockMet?.Invoke(real) ?? false);
                started = true;
                // Kept to tell the frame in which a phase begins from those in which it goes on.
                var before = state.Phase;
                (state, var show) = BlowMachine.Step(state, frame);
                // On a jump the clip is shown at the wind-up mark already in this frame, so that
                // is the time noted and not the one it came from.
                Frames.Add((real, show.Jump == BlowJump.ToWindUp ? Marks.WindUp : Time, show.Cue, show.Block, show.Armed));
                if (show.Cue && FirstCueAt == float.PositiveInfinity) FirstCueAt = real;
                if (Phases.Count == 0 || Phases[^1] != state.Phase) Phases.Add(state.Phase);
                if (show.Block && show.Cue) BlockWithCue++;
                // The cue has just gone up. The time since the last recovery is a pause, and
                // before the first blow there is none to count.
                if (show.Cue && !cue)
                {
                    cueAt = real;
                    if (!float.IsNaN(recoveredAt)) Pauses.Add(real - recoveredAt);
                }
                // The second blow of a combination follows with the cue still up, so the test
                // above does not see it begin. Its start is taken from the change of phase
                // instead.
                if (show.Cue && before == BlowPhase.Thrown && state.Phase == BlowPhase.WindUp) cueAt = real;
                cue = show.Cue;
                // The "or" belongs to the pattern, so both phases count only when coming from a
                // throw. A block that lasts on from an earlier frame does not set the time again.
                if (before == BlowPhase.Thrown && state.Phase is BlowPhase.Recovered or BlowPhase.Block) recoveredAt = real;
                if (state.Phase == BlowPhase.Thrown && before != BlowPhase.Thrown)
                {
                    letGoAt = real;
                    // Taken at the let-go, since the next step past the recover mark may already
                    // belong to another blow.
                    combo = show.Combo;
                }
                if (show.Jump != BlowJump.None)
                {
                    // A restart holds the clip where it was put for that frame.
                    Time = Marks.WindUp;
                    // Skips the advance below, so the next frame finds the clip exactly on the
                    // mark.
                    continue;
                }
                float was = Time;
                // The clip moves on game time at the speed just set: at scale 0.5 and speed 2 it
                // goes forward a full 1/60 s.
                Time += RealFrame * scale * show.AnimatorSpeed;
                // Counts the crossing of the strike mark only for a blow that has been let go, and
                // only in the frame that crosses it.
                if (!float.IsNaN(letGoAt) && was < Marks.Strike && Time >= Marks.Strike)
                {
                    // Reached between this frame and the next, as the clip plays linearly.
                    float into = (Marks.Strike - was) / (Time - was);
                    // The strike is placed between two frames. From 0.74 s a full-speed frame
                    // reaches about 0.757 s, so the mark at 0.75 s lies 0.6 of the way and the
                    // strike 0.01 s after this frame. The times shown come from the state, which
                    // recorded them at the let-go.
                    blows.Add(new Blow(state.LastShownGame, state.LastShownReal, letGoAt, real + into * RealFrame - letGoAt, combo, cueAt));
                    // The blow is done with, so it cannot be listed twice.
                    letGoAt = float.NaN;
                }
                // The overshoot is kept: 1.91 s becomes 0.01 s, and the loop costs no time. The
                // machine sees the fall in clip time and begins the next blow.
                if (Time >= Length) Time -= Length;
            }
            return blows;
        }
    }
}
