using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>The screen during a level: level, gems and the panel of limb drag handles.</summary>
public sealed class GameScreen : BaseScreenView
{
    /// <summary>The screen's labels and its handle panel.</summary>
    public sealed record Wiring
    {
        public Text? CurrentLevel { get; init; }
        public Text? CurrentMoney { get; init; }
        /// <summary>The drag-handle panel: a pixel-space canvas inside this screen.</summary>
        public PlayerControllerView? PlayerControllerView { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Text? _currentLevel => Wired.CurrentLevel;
    internal Text? _currentMoney => Wired.CurrentMoney;

    internal PlayerControllerView? _playerControllerView => Wired.PlayerControllerView;

    public override ViewType View => ViewType.Screen;

    public override ScreenType Type => ScreenType.Game;

    /// <summary>The scene object of the drag-handle panel.</summary>
    public GameObject? PlayerController => _playerControllerView?.gameObject;

    public PlayerControllerView? PlayerControllerView => _playerControllerView;

    public void SetCurrentGems(int count)
    {
        if (_currentMoney is not null) _currentMoney.text = ViewTexts.Number(count);
    }

    public void SetCurrentLevel(int level)
    {
        if (_currentLevel is not null) _currentLevel.text = "Level " + ViewTexts.Number(level);
    }

    public void ShowElement(GameObject? element) => element?.SetActive(true);

    public void HideElement(GameObject? element) => element?.SetActive(false);

    protected override void OnAwake() => UIManager.RegisterView(this);
}
