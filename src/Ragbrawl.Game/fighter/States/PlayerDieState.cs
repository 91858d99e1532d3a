/*
 * Starts the death animation on entry and requests no further state; leaving undoes nothing.
 */
using Core.Gameplay;

namespace Core.States;

/// <summary>The fighter's health ran out.</summary>
public class PlayerDieState : BaseState<PlayerStates>
{
    private readonly PlayerData _playerData;

    public PlayerDieState(PlayerData playerData) => _playerData = playerData;

    public override PlayerStates State => PlayerStates.Die;

    /// <summary>
    /// FightSystem must be set before entry: the ! checks nothing at run time.
    /// </summary>
    public override void Enter() => _playerData.FightSystem!.DieAnimation();

    public override void Exit()
    {
    }
}
