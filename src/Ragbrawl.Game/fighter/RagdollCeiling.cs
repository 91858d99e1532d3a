using System.Numerics;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// Keeps the limp fighter within the enemies' reach. Under ragdoll control the body is weightless, so a limb
/// pulled high would tow it up where no enemy blow lands and leave a fight without an end; above
/// <see cref="HipsCeiling"/> the hips are drawn back down, softly, whatever the player holds.
/// </summary>
public sealed class RagdollCeiling : Behaviour
{
    /// <summary>The highest the hips may float, in world units above the floor's top (0): a little over standing height.</summary>
    public const float HipsCeiling = 1.8f;

    /// <summary>Real seconds the hips take to come back under the ceiling.</summary>
    public const float SettleTime = 0.25f;

    /// <summary>The ragdoll whose hips it holds down.</summary>
    public sealed record Wiring
    {
        public PlayerRagdollControllSystem Ragdoll { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal PlayerRagdollControllSystem _ragdoll => Wired.Ragdoll;

    protected override void FixedUpdate()
    {
        if (!_ragdoll.IsRagdoll || _ragdoll.HipsRigidbody is not { isKinematic: false } hips || hips.useGravity) return;
        float over = hips.position.Y - HipsCeiling;
        if (over <= 0f) return;
        if (Time.TimeScale <= 0f) return;
        float want = Time.ToReal(-over, SettleTime);
        float vy = hips.velocity.Y;
        if (vy > want) hips.AddForce(new Vector3(0f, want - vy, 0f), ForceMode.VelocityChange);
    }
}
