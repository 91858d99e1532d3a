using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.Replay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// What the screen shows, for anyone who plays by looking (the built-in players, tests): which screen and windows
/// are up and their buttons, the texts (level, gems, the windows', the board's prompt), the health bars, the drag
/// handles on the screen, the enemies with their "!" and the weapon stands. It only reads: nothing here changes
/// the game. It is read every frame, so it allocates nothing once warm; the lists it returns are its own and are
/// refilled by the next read of the same kind.
/// </summary>
public sealed class ScreenReadout
{
    /// <summary>The name of the "!" over an enemy's head while it winds up a blow.</summary>
    public const string WindUpMarkName = "WindUpMark";

    private readonly EngineContext _context;
    private readonly List<HandleReading> _handles = new(Limbs.Count);
    private readonly List<EnemyReading> _enemies = new();
    private readonly List<StandReading> _stands = new();
    private readonly List<EnemyData> _enemyScratch = new();
    private readonly List<AssamblePart> _standScratch = new();
    private readonly List<PlayerBodyPart> _fighterParts = new();
    private readonly List<ShopItemReading> _shopItems = new();
    private readonly List<EnemyBodyPart> _enemyParts = new();

    // Each view is one object for the whole run: found once (shown or not), and looked for again only when it
    // went or was not there, at most twice a second. A scene walk per question per frame costs more than a fight.
    private readonly Dictionary<Type, (BaseView? View, int LookedAt)> _views = new();
    private const int LookAgainFrames = 30;

    private ReplayOverlay? _replayOverlay;
    private int _replayLookedAt = -1_000;

    public ScreenReadout(EngineContext context) => _context = context;

    private Scene Scene => _context.Scene;

    // ---- Screens and windows

    /// <summary>Whether a screen or window of this kind is up (the lobby, the game screen, the win window, ...).</summary>
    public bool IsShown<TView>() where TView : BaseView => Shown<TView>() is not null;

    /// <summary>The REPLAY tag of a finishing blow's replay is on the screen.</summary>
    public bool ReplayShown
    {
        get
        {
            // Found once; looked for again only when it went or was not there, at most twice a second.
            int frame = _context.Time.FrameCount;
            if ((_replayOverlay is null || _replayOverlay.IsDestroyed) && (frame - _replayLookedAt >= LookAgainFrames || frame < _replayLookedAt))
            {
                _replayOverlay = Scene.FindObjectOfType<ReplayOverlay>(includeInactive: true);
                _replayLookedAt = frame;
            }
            var tag = _replayOverlay?.Tag;
            return tag is not null && tag.gameObject.activeInHierarchy && tag.isActiveAndEnabled && _replayOverlay!.Canvas is { isActiveAndEnabled: true } &&
                   tag.text == ReplayOverlay.TagText;
        }
    }

    // ---- Buttons of the views on show (none while their view is hidden)

    public Button? StartButton => Shown<LobbyScreen>()?.StartButton;

    public Button? NextLevelButton => Shown<WinWindow>()?.NextLevelButton;

    public Button? ReplayButton => Shown<WinWindow>()?.ReplayButton;

    public Button? RetryButton => Shown<LoseWindow>()?.RetryButton;

    /// <summary>The settings window's close button.</summary>
    public Button? CloseButton => Shown<SettingsWindow>()?.CloseButton;

    /// <summary>The pause window's resume button.</summary>
    public Button? ResumeButton => Shown<PauseWindow>()?.ResumeButton;

    /// <summary>The "PAUSED" overlay: a press anywhere on it lifts it.</summary>
    public Button? LiftButton => Shown<PausedOverlay>()?.LiftButton;

    /// <summary>The lobby's button that opens the shop.</summary>
    public Button? ShopButton => Shown<LobbyScreen>()?.ShopButton;

    /// <summary>The shop window's close button.</summary>
    public Button? ShopCloseButton => Shown<ShopWindow>()?.CloseButton;

    // ---- Texts as drawn (empty when hidden)

    /// <summary>The lobby's level ("LEVEL 3").</summary>
    public string LobbyLevelText => Shown<LobbyScreen>() is { } lobby ? TextOf(lobby._levelNumber) : "";

    /// <summary>The game screen's level ("Level 3").</summary>
    public string GameLevelText => Shown<GameScreen>() is { } game ? TextOf(game._currentLevel) : "";

    public string LobbyGemsText => Shown<LobbyScreen>() is { } lobby ? TextOf(lobby._currentMoney) : "";

    public string GameGemsText => Shown<GameScreen>() is { } game ? TextOf(game._currentMoney) : "";

    /// <summary>The win window's level line ("LEVEL 3\nCOMPLETE").</summary>
    public string WinText => Shown<WinWindow>() is { } win ? TextOf(win._winText) : "";

    /// <summary>The gem balance the win window counts up.</summary>
    public string WinGemsText => Shown<WinWindow>() is { } win ? TextOf(win._currentMoney) : "";

    /// <summary>The lose window's level line ("Level 3\nFailed").</summary>
    public string LoseText => Shown<LoseWindow>() is { } lose ? TextOf(lose._loseText) : "";

    /// <summary>The gem balance the shop window shows.</summary>
    public string ShopGemsText => Shown<ShopWindow>() is { } shop ? shop.BalanceText : "";

    /// <summary>The shop's items on show, in the window's order: each one's name, what its button says, and the button.</summary>
    public IReadOnlyList<ShopItemReading> ShopItems()
    {
        var list = _shopItems;
        list.Clear();
        if (Shown<ShopWindow>() is not { } shop) return list;
        foreach (var tile in shop.Tiles)
            if (tile.gameObject.activeInHierarchy) list.Add(new ShopItemReading(tile.Title, tile.ButtonText, tile.Button));
        return list;
    }

    /// <summary>What the assembly board says now.</summary>
    public string BoardPrompt => Scene.FindObjectOfType<AssamblingBoardView>() is { } board ? TextOf(board._boardText) : "";

    // ---- The fight

    /// <summary>The fighter's body, or none outside a level.</summary>
    public Transform? Fighter => FighterData?.transform;

    /// <summary>The fighter's health bar, or none without a fighter or bar.</summary>
    public HealthBarReading? FighterHealth => FighterData?.LifeView is { } view ? Bar(view._hpBar, view._hpBarPanel) : null;

    /// <summary>Where one segment of the fighter is drawn, or none.</summary>
    public Transform? FighterSegment(BodyParts part)
    {
        var fighter = FighterData;
        if (fighter is null) return null;
        _fighterParts.Clear();
        fighter.gameObject.GetComponentsInChildren(_fighterParts);
        foreach (var p in _fighterParts)
            if (p.bodyPart == part) return p.transform;
        return null;
    }

    /// <summary>The drag handles on the screen, in the panel's order; none while the panel is hidden.</summary>
    public IReadOnlyList<HandleReading> Handles()
    {
        var list = _handles;
        list.Clear();
        var panel = Shown<GameScreen>()?.PlayerControllerView;
        if (panel is null || !panel.gameObject.activeInHierarchy) return list;
        foreach (var limb in Limbs.All) AddHandle(list, limb, panel[limb], panel.Picked == limb);
        return list;
    }

    /// <summary>Where the focus ring is drawn (what Enter or a pad's A would press), or none while it is not shown.</summary>
    public Rect? FocusRing
    {
        get
        {
            int frame = _context.Time.FrameCount;
            if ((_focusRing is null || _focusRing.IsDestroyed) && (frame - _ringLookedAt >= LookAgainFrames || frame < _ringLookedAt))
            {
                _focusRing = Scene.FindObjectOfType<FocusRing>(includeInactive: true);
                _ringLookedAt = frame;
            }
            return _focusRing is { isActiveAndEnabled: true } ring ? ring.Drawn : null;
        }
    }

    private FocusRing? _focusRing;
    private int _ringLookedAt = -1_000;

    /// <summary>The enemies on show, depth first from the scene's roots, fallen ones included (their bars empty).</summary>
    public IReadOnlyList<EnemyReading> Enemies()
    {
        var list = _enemies;
        list.Clear();
        foreach (var e in Live(_enemyScratch))
        {
            var view = e.LifeView;
            var health = view is null ? (HealthBarReading?)null : Bar(view._hpBar, view._hpBarPanel);
            list.Add(new EnemyReading(e.transform, health, WindUpShown(e.transform)));
        }
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the drawn segments of an enemy's body (none for anything else).</summary>
    public void EnemySegments(Transform enemy, List<Transform> into)
    {
        into.Clear();
        _enemyParts.Clear();
        enemy.gameObject.GetComponentsInChildren(_enemyParts);
        foreach (var part in _enemyParts) into.Add(part.transform);
    }

    // ---- The lobby

    /// <summary>The weapon stands on show, depth first from the scene's roots.</summary>
    public IReadOnlyList<StandReading> Stands()
    {
        var list = _stands;
        list.Clear();
        foreach (var s in Live(_standScratch)) list.Add(new StandReading(s.transform, s.bodyPartType, s.handPart, s.legPart));
        return list;
    }

    // ---- How it reads

    private PlayerData? FighterData => Scene.FindObjectOfType<PlayerData>();

    private static string TextOf(Text? label) => label is not null && label.gameObject.activeInHierarchy ? label.text : "";

    private static HealthBarReading? Bar(Image? fill, GameObject? panel) =>
        fill is null ? null : new HealthBarReading(fill.fillAmount, fill.gameObject.activeInHierarchy && (panel is null || panel.activeInHierarchy));

    // The mark is up and its middle falls on the screen of the camera that draws now.
    private bool WindUpShown(Transform enemy)
    {
        var mark = enemy.FindDeep(WindUpMarkName);
        if (mark is null || !mark.gameObject.activeInHierarchy) return false;
        var camera = _context.Get<RenderWorld>().DrawingCamera;
        if (camera is null) return false;
        var p = camera.WorldToScreenPoint(mark.position);
        return p.Z > camera.nearClipPlane && OnScreen(new Vector2(p.X, p.Y));
    }

    private void AddHandle(List<HandleReading> list, Limb limb, BodyDragHandler? handler, bool picked)
    {
        if (handler is null || !handler.gameObject.activeInHierarchy || handler.GetComponent<RectTransform>() is not { } rt) return;
        var r = rt.rect;
        var point = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        if (!OnScreen(point)) return;
        var tag = handler.transform.FindDeep(KeyTagLabelName)?.GetComponent<Text>();
        // Picked as drawn: its tag lit, which shows while the keys or a pad are in use.
        bool tagShown = tag is not null && tag.gameObject.activeInHierarchy;
        list.Add(new HandleReading(limb, point, Math.Min(r.width, r.height), handler.IsInteract, handler.IsFlashing, TextOf(tag), picked && tagShown,
            handler.AimPoint));
    }

    /// <summary>The name of the label with a handle's key on its tag.</summary>
    public const string KeyTagLabelName = "Key";

    private bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < _context.ScreenWidth && p.Y < _context.ScreenHeight;

    private T? Shown<T>() where T : BaseView => View<T>() is { } view && view.isActiveAndEnabled ? view : null;

    private T? View<T>() where T : BaseView
    {
        int frame = _context.Time.FrameCount;
        if (_views.TryGetValue(typeof(T), out var kept))
        {
            if (kept.View is { IsDestroyed: false } alive) return (T)alive;
            if (kept.View is null && frame - kept.LookedAt < LookAgainFrames && frame >= kept.LookedAt) return null;
        }
        T? found = null;
        foreach (var v in Scene.FindObjectsOfType<T>(includeInactive: true))
        {
            if (v.IsDestroyed) continue;
            found = v;
            break;
        }
        _views[typeof(T)] = (found, frame);
        return found;
    }

    // The scene's active components of a kind, depth first from the roots, into a list kept for it.
    private List<T> Live<T>(List<T> into) where T : class
    {
        into.Clear();
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into);
        return into;
    }
}
