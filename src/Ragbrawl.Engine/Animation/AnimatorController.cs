/*
 * Holds a checked graph of animation states that animators read while they play. The builder's
 * calls only collect raw data that refers to states and parameters by name. Build hands it to
 * Create, which rejects bad data, turns names into list indices and calls the private constructor,
 * which groups transitions by the state they leave. An Animator sizes its own arrays by these
 * lists and uses the same indices, and it passes its current integers to the conditions, so list
 * order and indices must stay as built.
 */
using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine.Animation;

public enum AnimatorParameterType
{
    Trigger,
    Int,
}

public enum ConditionMode
{
    Equals,
    NotEquals,
    Greater,
    Less,
}

/// <summary>
/// DefaultValue is what an animator's integer starts at when it binds the controller; a trigger
/// ignores it and starts unset.
/// </summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, int DefaultValue = 0);

/// <summary>A state: a clip played at a speed, looping or not (a state without a clip holds the rest pose).</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed, bool Loop)
{
    /// <summary>
    /// Equals the state's position in States. Create sets it, and the constructor relies on it both
    /// for name lookup and for grouping transitions.
    /// </summary>
    public int Index { get; internal init; }
}

/// <summary>
/// Parameter is an index into the controller's Parameters, which Create only lets point at an Int
/// parameter, since the caller passes the value from its integer array.
/// </summary>
public readonly record struct IntCondition(int Parameter, ConditionMode Mode, int Value)
{
    /// <summary>
    /// Both orderings are strict: with Greater and Value 3, 3 fails and 4 holds. The last arm
    /// serves Less and would also take an undefined mode.
    /// </summary>
    public bool Holds(int value) => Mode switch
    {
        ConditionMode.Equals => value == Value,
        ConditionMode.NotEquals => value != Value,
        ConditionMode.Greater => value > Value,
        _ => value < Value,
    };
}

/// <summary>
/// A way from one state (or any state, <see cref="From"/> = -1) to another, taken when all its conditions hold:
/// its trigger is set (and is then used up), its integer conditions hold, and the state has played to its exit
/// time (normalised; 1 = one whole play). It cross-fades over <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorTransition(int From, int To, int Trigger, IntCondition[] Conditions, float? ExitTime, float Duration);

/// <summary>
/// States, parameters and transitions: a shared asset; each <see cref="Animator"/> keeps its own parameter
/// values and current state. Read one with <see cref="AnimationLoader"/> or build one with <see cref="AnimatorControllerBuilder"/>.
/// </summary>
public sealed class AnimatorController : IAsset
{
    /// <summary>The source name of transitions that may start from every state.</summary>
    public const string AnyState = "any";

    private readonly Dictionary<string, int> _stateIndex;
    private readonly Dictionary<string, int> _parameterIndex;

    /// <summary>
    /// Checks nothing itself: names must already be unique, or ToDictionary throws, and indices
    /// must be in range. Create ensures both before calling.
    /// </summary>
    private AnimatorController(string name, AnimatorState[] states, AnimatorParameter[] parameters,
        AnimatorTransition[] transitions, int defaultState)
    {
        this.name = name;
        States = states;
        Parameters = parameters;
        Transitions = transitions;
        DefaultState = defaultState;
        _stateIndex = states.ToDictionary(s => s.Name, s => s.Index, StringComparer.Ordinal);
        _parameterIndex = parameters.Select((p, i) => (p.Name, i)).ToDictionary(x => x.Name, x => x.i, StringComparer.Ordinal);
        // Filtering keeps the list order, which is the priority: an animator tries these first,
        // then the current state's own, and takes the first that holds.
        AnyStateTransitions = transitions.Where(t => t.From < 0).ToArray();
        // One array per state, empty for a state with no way out, so a state index can be used
        // directly. With two states and transitions 0 to 1, any to 0 and 0 to 0, FromState[0] has
        // two entries, FromState[1] none, and the remaining one is in AnyStateTransitions.
        FromState = states.Select(s => transitions.Where(t => t.From == s.Index).ToArray()).ToArray();
    }

    public string name { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    public int DefaultState { get; }

    internal AnimatorTransition[] AnyStateTransitions { get; }
    internal AnimatorTransition[][] FromState { get; }

    /// <summary>
    /// Names match by ordinal comparison, so case counts; an unknown name gives -1, which callers
    /// must test before indexing.
    /// </summary>
    public int StateIndex(string stateName) => _stateIndex.TryGetValue(stateName, out int i) ? i : -1;

    public int ParameterIndex(string parameterName) => _parameterIndex.TryGetValue(parameterName, out int i) ? i : -1;

    public override string ToString() => $"AnimatorController '{name}'";

    /// <summary>
    /// ClipName is kept beside Clip so that a name that led to no clip can be told from a state
    /// meant to have none. A null Loop leaves the choice to the clip.
    /// </summary>
    internal sealed record StateData(string? Name, string? ClipName, AnimationClip? Clip, float Speed, bool? Loop);
    internal sealed record ConditionData(string? Parameter, ConditionMode Mode, int Value);
    internal sealed record TransitionData(string? From, string? To, string? Trigger, List<ConditionData> Conditions, float? ExitTime, float Duration);

    /// <summary>Checks and builds a controller; errors name <paramref name="source"/> and the field as the file lays it out.</summary>
    internal static AnimatorController Create(string source, string name, IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<StateData> states, IReadOnlyList<TransitionData> transitions, string? defaultState)
    {
        // Parameters and states are checked and indexed before transitions, because transitions
        // look both up by name. The first error throws, so no partly built controller gets out.
        if (string.IsNullOrWhiteSpace(name)) throw new AnimationDataException(source, "name", "a controller needs a name");

        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (string.IsNullOrWhiteSpace(p.Name)) throw new AnimationDataException(source, $"parameters[{i}].name", "a parameter needs a name");
            if (!parameterIndex.TryAdd(p.Name, i)) throw new AnimationDataException(source, $"parameters[{i}].name", $"parameter '{Diagnostics.Quote.Clip(p.Name)}' is named twice");
        }

        if (states.Count == 0) throw new AnimationDataException(source, "states", "a controller needs at least one state");
        var built = new AnimatorState[states.Count];
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            string where = $"states[{i}]";
            if (string.IsNullOrWhiteSpace(s.Name)) throw new AnimationDataException(source, where + ".name", "a state needs a name");
            // Transitions compare their source with this word before looking up states, so a state
            // of that name could never be chosen as a source.
            if (s.Name == AnyState) throw new AnimationDataException(source, where + ".name", $"'{AnyState}' stands for every state and cannot name one");
            if (!stateIndex.TryAdd(s.Name, i)) throw new AnimationDataException(source, where + ".name", $"state '{Diagnostics.Quote.Clip(s.Name)}' is named twice");
            if (s.ClipName is not null && s.Clip is null) throw new AnimationDataException(source, where + ".clip", $"no clip named '{Diagnostics.Quote.Clip(s.ClipName)}'");
            // Zero is allowed and keeps the state's time from advancing.
            if (!float.IsFinite(s.Speed) || s.Speed < 0f) throw new AnimationDataException(source, where + ".speed", $"speed must be a finite number from 0, not {s.Speed}");
            // Looping comes from the state's own setting, else the clip's flag, else false when
            // there is no clip.
            built[i] = new AnimatorState(s.Name, s.Clip, s.Speed, s.Loop ?? s.Clip?.loop ?? false) { Index = i };
        }

        int defaultIndex = 0;
        if (defaultState is not null && !stateIndex.TryGetValue(defaultState, out defaultIndex))
            throw new AnimationDataException(source, "defaultState", $"no state named '{Diagnostics.Quote.Clip(defaultState)}'");

        var builtTransitions = new AnimatorTransition[transitions.Count];
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            string where = $"transitions[{i}]";
            // Stays -1 only for the any-state source, where the test below stops before the lookup
            // can overwrite it.
            int from = -1;
            if (t.From != AnyState && (t.From is null || !stateIndex.TryGetValue(t.From, out from)))
                throw new AnimationDataException(source, where + ".from", $"no state named '{Diagnostics.Quote.Clip(t.From)}' (use '{AnyState}' for every state)");
            // The any-state word fails here too, since no state can bear it: it is a source, not a
            // target.
            if (t.To is null || !stateIndex.TryGetValue(t.To, out int to))
                throw new AnimationDataException(source, where + ".to", $"no state named '{Diagnostics.Quote.Clip(t.To)}'");
            int trigger = -1;
            if (t.Trigger is not null)
            {
                // The type is read only after the lookup succeeds, so the index is valid by then.
                if (!parameterIndex.TryGetValue(t.Trigger, out trigger) || parameters[trigger].Type != AnimatorParameterType.Trigger)
                    throw new AnimationDataException(source, where + ".trigger", $"no trigger parameter named '{Diagnostics.Quote.Clip(t.Trigger)}'");
            }
            var conditions = new IntCondition[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                var cd = t.Conditions[c];
                if (cd.Parameter is null || !parameterIndex.TryGetValue(cd.Parameter, out int p) || parameters[p].Type != AnimatorParameterType.Int)
                    throw new AnimationDataException(source, $"{where}.conditions[{c}].parameter", $"no int parameter named '{Diagnostics.Quote.Clip(cd.Parameter)}'");
                conditions[c] = new IntCondition(p, cd.Mode, cd.Value);
            }
            // Values above 1 count further plays: 2.5 is halfway through the third. A state
            // without a clip always reports 1, so a larger exit time is never reached there.
            if (t.ExitTime is { } exit && (!float.IsFinite(exit) || exit < 0f))
                throw new AnimationDataException(source, where + ".exitTime", $"exit time must be a finite number from 0, not {exit}");
            // With none of the three, the transition would hold on every check, and its source
            // state would be left on the animator's next tick.
            if (trigger < 0 && conditions.Length == 0 && t.ExitTime is null)
                throw new AnimationDataException(source, where, "a transition needs a trigger, a condition or an exit time");
            // Zero switches at once, without blending.
            if (!float.IsFinite(t.Duration) || t.Duration < 0f)
                throw new AnimationDataException(source, where + ".duration", $"cross-fade must be a finite number of seconds from 0, not {t.Duration}");
            builtTransitions[i] = new AnimatorTransition(from, to, trigger, conditions, t.ExitTime, t.Duration);
        }

        // The arrays are new, so adding to the builder's lists afterwards leaves this controller
        // unchanged.
        return new AnimatorController(name, built, parameters.ToArray(), builtTransitions, defaultIndex);
    }
}

/// <summary>
/// Builds a controller in code. The first state is the default unless <see cref="Default"/> says otherwise.
/// <code>
/// new AnimatorControllerBuilder("Enemy").Trigger("Die")
///     .State("Run", run).State("Die", die)
///     .Transition(AnimatorController.AnyState, "Die", trigger: "Die", duration: 0.1f)
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    /// <summary>
    /// Call order becomes index order, and for transitions also priority.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorController.StateData> _states = new();
    private readonly List<AnimatorController.TransitionData> _transitions = new();
    private string? _default;

    public AnimatorControllerBuilder(string name) => _name = name;

    public AnimatorControllerBuilder Trigger(string name)
    {
        _parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));
        return this;
    }

    public AnimatorControllerBuilder Int(string name, int defaultValue = 0)
    {
        _parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Int, defaultValue));
        return this;
    }

    /// <summary>A state; <paramref name="loop"/> defaults to the clip's own flag.</summary>
    public AnimatorControllerBuilder State(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        // Name and clip are both set or both null here, so Create's missing-clip error cannot
        // arise from this path.
        _states.Add(new AnimatorController.StateData(name, clip?.name, clip, speed, loop));
        return this;
    }

    public AnimatorControllerBuilder Default(string stateName)
    {
        // Kept as a name and resolved in Build, so the state may be added later; the last call
        // wins.
        _default = stateName;
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> (or <see cref="AnimatorController.AnyState"/>) to <paramref name="to"/>.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, string? trigger = null, float? exitTime = null,
        float duration = 0f, params (string Parameter, ConditionMode Mode, int Value)[] conditions)
    {
        // Source, target, trigger and conditions stay names until Build, so they may refer to
        // states and parameters added after this call.
        _transitions.Add(new AnimatorController.TransitionData(from, to, trigger,
            conditions.Select(c => new AnimatorController.ConditionData(c.Parameter, c.Mode, c.Value)).ToList(), exitTime, duration));
        return this;
    }

    /// <summary>
    /// The first argument only labels error messages; bad names or values surface here as
    /// AnimationDataException, not in the calls that added them.
    /// </summary>
    public AnimatorController Build() =>
        AnimatorController.Create($"controller '{_name}' (built in code)", _name, _parameters, _states, _transitions, _default);
}
