using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// The fighter's ragdoll as a whole: its segments by identifier, and the switch between the animated body
/// (kinematic segments, animation and main collider on) and the limp one (free segments, both off).
/// </summary>
public class PlayerRagdollControllSystem : Behaviour
{
    /// <summary>The fighter's segments and the animator it hands them from.</summary>
    public sealed record Wiring
    {
        public List<PlayerBodyPart> BodyPartsList { get; init; } = new();
        /// <summary>The animation controller; any behaviour whose enabled flag switches the animation.</summary>
        public Behaviour? Animator { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<PlayerBodyPart> _bodyPartsList => Wired.BodyPartsList;

    internal Behaviour? _animator => Wired.Animator;

    private readonly Dictionary<BodyParts, PlayerBodyPart> _bodyDictionary = new();
    private Rigidbody? _hipsRB;

    public Rigidbody? HipsRigidbody => _hipsRB;

    public IReadOnlyList<PlayerBodyPart> PlayerBodyParts => _bodyPartsList;

    /// <summary>The segment registered under <paramref name="bodyPart"/>, or none.</summary>
    public PlayerBodyPart? GetBodyPart(BodyParts bodyPart) => _bodyDictionary.GetValueOrDefault(bodyPart);

    /// <summary>Whether the body is the limp ragdoll (the last <see cref="RagdollMode"/> asked for it).</summary>
    public bool IsRagdoll { get; private set; }

    /// <summary>
    /// Back to the animation as <c>RagdollMode(false)</c>, but blending from where the segments lie into the
    /// current state over <paramref name="seconds"/>: a fallen fighter gets up instead of jumping into its stance.
    /// </summary>
    public void StandUp(float seconds) => HandBack(seconds, null);

    /// <summary>
    /// Back to the animation as <c>RagdollMode(false)</c>, blending from where the segments lie into
    /// <paramref name="state"/> (none: the current one) over <paramref name="seconds"/>.
    /// </summary>
    public void HandBack(float seconds, string? state)
    {
        if (_animator is Ragbrawl.Engine.Animation.Animator { controller: not null } animator)
            animator.CrossFade(state ?? animator.currentStateName, seconds);
        RagdollMode(false);
    }

    /// <summary>True: limp ragdoll; false: the animation drives the body. Either way every segment ends at rest.</summary>
    public void RagdollMode(bool enabled)
    {
        IsRagdoll = enabled;
        bool animated = !enabled;
        SetAnimatorEnabled(animated);
        SetKinematicAll(animated);
        SetMainColliderEnabled(animated);
        SetSleep();
    }

    public void SetSleep()
    {
        foreach (var part in _bodyPartsList)
            if (part is not null) part.SetSleep();
    }

    public void SetGravity(bool value)
    {
        foreach (var part in _bodyPartsList)
            if (part is not null) part.UseGravity(value);
    }

    protected override void Awake() => PrepareBodyDictionary();

    private void PrepareBodyDictionary()
    {
        _bodyDictionary.Clear();
        for (int i = 0; i < _bodyPartsList.Count; i++)
        {
            var part = _bodyPartsList[i];
            if (part is null || part.partRigidbody is null)
            {
                Log.Error($"PlayerRagdollControllSystem on '{name}': body part {i} is missing or has no body");
                continue;
            }
            // A repeated identifier is an authoring slip: keep the first, and still put the repeat at rest.
            if (!_bodyDictionary.TryAdd(part.bodyPart, part))
                Log.Error($"PlayerRagdollControllSystem on '{name}': {part.bodyPart} is listed twice ('{_bodyDictionary[part.bodyPart].name}' and '{part.name}')");
            part.SetKinematic(true);
            part.UseGravity(false);
        }
        _hipsRB = GetBodyPart(BodyParts.Hips)?.partRigidbody;
        if (_hipsRB is null) Log.Error($"PlayerRagdollControllSystem on '{name}': no {BodyParts.Hips} part");
    }

    private void SetKinematicAll(bool value)
    {
        foreach (var part in _bodyPartsList)
        {
            if (part is null) continue;
            part.SetKinematic(value);
            if (!value) part.partRigidbody.Sleep();
        }
    }

    private void SetMainColliderEnabled(bool value)
    {
        if (GetComponent<Collider>() is { } main) main.enabled = value;
    }

    private void SetAnimatorEnabled(bool value)
    {
        if (_animator is not null) _animator.enabled = value;
    }
}
