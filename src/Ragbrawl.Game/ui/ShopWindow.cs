using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// The shop: the gem balance, one tile per item (outfits, then weapons) and the close button; the back key closes
/// it too. What a tile's press does is the flow's to install.
/// </summary>
public sealed class ShopWindow : BaseWindowView
{
    /// <summary>The window's balance, tiles and close button.</summary>
    public sealed record Wiring
    {
        public Text? Balance { get; init; }
        public List<ShopTile> Tiles { get; init; } = new();
        public Button? CloseButton { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    private Action? _closeButtonCallback;
    private Action<int>? _tileCallback;
    private readonly List<Action> _tileHandlers = new();

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.Shop;

    public IReadOnlyList<ShopTile> Tiles => Wired.Tiles;

    public Button? CloseButton => Wired.CloseButton;

    /// <summary>The balance as shown.</summary>
    public string BalanceText => Wired.Balance?.text ?? "";

    /// <param name="tileCallback">Called with the index of the tile pressed.</param>
    public void InitCallback(Action closeButtonCallback, Action<int> tileCallback)
    {
        _closeButtonCallback = closeButtonCallback;
        _tileCallback = tileCallback;
    }

    public void SetBalance(int gems)
    {
        if (Wired.Balance is { } balance) balance.text = ViewTexts.Number(gems);
    }

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        Wired.CloseButton?.onClick.AddListener(OnCloseButtonClicked);
        for (int i = 0; i < Wired.Tiles.Count; i++)
        {
            int index = i;
            Action handler = () => _tileCallback?.Invoke(index);
            _tileHandlers.Add(handler);
            Wired.Tiles[i].Button?.onClick.AddListener(handler);
        }
    }

    private void OnCloseButtonClicked() => _closeButtonCallback?.Invoke();
}
