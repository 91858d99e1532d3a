using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;

namespace Core.States;

/// <summary>
/// The level was won: the window counts a random gem bonus up, pays it, advances the level number and then
/// lets the player go on. The profile is saved on entry and again right after the pay-out, so a quit between
/// the two loses neither the bonus nor the level.
/// </summary>
public sealed class FinishState : BaseState<GameplayStates>
{
    public const int MinBonus = 20;
    public const int MaxBonus = 50;
    public const float BonusCountDuration = 1f;
    public const float PayOutDelay = 1f;

    private readonly WinWindow? _winWindow;
    private readonly LevelController _levelController;
    private readonly ILevelProgression _levelProgression;
    private readonly GameScreen? _gameScreen;
    private readonly HitTally _hitsTaken = new();
    private IWallet? _wallet;

    public FinishState(WinWindow? winWindow, ILevelProgression levelProgression, LevelController levelController, GameScreen? gameScreen)
    {
        _winWindow = winWindow;
        _levelProgression = levelProgression;
        _levelController = levelController;
        _gameScreen = gameScreen;
        _winWindow?.InitCallback(OnNextButtonHandler);
    }

    public override GameplayStates State => GameplayStates.Finish;

    public override void Enter()
    {
        _wallet = ServiceLocator.Resolve<Player>()?.Wallet;
        OnBossDefeated();
    }

    public override void Exit() => _winWindow?.Hide();

    private void OnBossDefeated()
    {
        var wallet = _wallet;
        _winWindow?.SetWinLevel(_levelProgression.CurrentLevel);
        _winWindow?.SetStars(HitTally.StarsFor(_hitsTaken.Taken));
        _winWindow?.SetBonusMoney(0);
        _winWindow?.SetCurrentMoney(wallet?.GetMoneyCount(MoneyType.Gemstone) ?? 0);
        _winWindow?.SetInteractableButton(_winWindow.NextLevelButton, false);

        int bonus = Rng.Range(MinBonus, MaxBonus + 1);
        int displayed = 0;
        Tween.To(() => displayed, value =>
            {
                displayed = value;
                _winWindow?.SetBonusMoney(value);
            }, bonus, BonusCountDuration)
            .OnComplete(() => PayOut(wallet, bonus));

        EventAggregator.Post(this, new StorageEvent());
        _winWindow?.Show();
    }

    private void PayOut(IWallet? wallet, int bonus)
    {
        _winWindow?.PlayGemsAnimation();
        Tween.DelayedCall(PayOutDelay, () =>
        {
            wallet?.AddMoney(MoneyType.Gemstone, bonus);
            _winWindow?.SetCurrentMoney(wallet?.GetMoneyCount(MoneyType.Gemstone) ?? 0);
            _winWindow?.SetInteractableButton(_winWindow.NextLevelButton, true);
            _levelProgression.SetLevelNumber(Saturating.Add(_levelController.LevelProgression.CurrentLevel, 1));
            // The bonus and the new level reach the store now, not at the next pause or win.
            EventAggregator.Post(this, new StorageEvent());
        });
    }

    private void OnNextButtonHandler() => stateMachine.SwitchToState(GameplayStates.Prepare);
}
