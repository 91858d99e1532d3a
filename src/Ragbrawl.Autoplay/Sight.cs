using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;
using EngineCamera = Ragbrawl.Engine.Rendering.Camera;

namespace Ragbrawl.Autoplay;

/// <summary>A weapon stand as it shows on the screen: where a tap takes it, and its size in pixels.</summary>
public readonly record struct StandSight(AssamblePart Stand, Vector2 Point, float Size)
{
    public bool IsLegs => Stand.bodyPartType == AssamblePart.BodyPartType.Legs;
    public bool IsHands => Stand.bodyPartType == AssamblePart.BodyPartType.Hands;
}

/// <summary>A drag handle on the screen, over one striking limb: its middle and its diameter in pixels.</summary>
public readonly record struct HandleSight(Limb Limb, BodyDragHandler Handler, Vector2 Point, float Size)
{
    /// <summary>Its ring lights up while it is held.</summary>
    public bool IsHeld => Handler.IsInteract;
}

/// <summary>The four striking limbs, in the handle panel's order.</summary>
public enum Limb
{
    LeftHand,
    RightHand,
    LeftLeg,
    RightLeg,
}

/// <summary>
/// What the player sees, read from the scene: which screen or window is up, where its buttons are and whether
/// they take a press, the texts, the stands and handles on the screen, and the fighters with their health
/// bars. It reads and never changes anything. It looks every frame, so what it returns is kept in lists of its
/// own that the next look of the same kind refills: read them before looking again.
/// </summary>
public sealed class Sight
{
    private readonly EngineContext _context;
    private readonly List<PlayerBodyPart> _partsScratch = new();
    private readonly List<EnemyBodyPart> _enemyPartsScratch = new();
    private readonly List<AssamblePart> _standScratch = new();
    private readonly List<EnemyData> _enemyScratch = new();
    private readonly List<StandSight> _stands = new();
    private readonly List<HandleSight> _handles = new(4);
    private readonly List<EnemyData> _liveEnemies = new();

    public Sight(EngineContext context) => _context = context;

    private Scene Scene => _context.Scene;

    public int ScreenWidth => _context.ScreenWidth;

    public int ScreenHeight => _context.ScreenHeight;

    /// <summary>The camera whose picture is on the screen.</summary>
    public EngineCamera? Camera => _context.Get<RenderWorld>().DrawingCamera;

    /// <summary>The first view of this kind that is on the screen, or none.</summary>
    public T? Shown<T>() where T : BaseView => View<T>() is { } view && view.isActiveAndEnabled ? view : null;

    // Each view is one object for the whole run: found once (shown or not), and looked for again only when it
    // went or was not there, at most twice a second. A scene walk per question per frame costs more than a fight.
    private readonly Dictionary<Type, (BaseView? View, int LookedAt)> _views = new();

    private T? View<T>() where T : BaseView
    {
        int frame = _context.Time.FrameCount;
        if (_views.TryGetValue(typeof(T), out var kept))
        {
            if (kept.View is { IsDestroyed: false } alive) return (T)alive;
            if (kept.View is null && frame - kept.LookedAt < 30 && frame >= kept.LookedAt) return null;
        }
        var found = Scene.FindObjectsOfType<T>(includeInactive: true).FirstOrDefault(v => !v.IsDestroyed);
        _views[typeof(T)] = (found, frame);
        return found;
    }

    public bool IsShown<T>() where T : BaseView => Shown<T>() is not null;

    /// <summary>
    /// Where to press a control: the middle of its rectangle, if it is on the screen, takes presses, and is the
    /// topmost element there (nothing covers it); otherwise none.
    /// </summary>
    public Vector2? PressPoint(Selectable? control)
    {
        if (control is null || !control.gameObject.activeInHierarchy || !control.isActiveAndEnabled || !control.IsInteractable()) return null;
        if (control.GetComponent<RectTransform>() is not { } rt) return null;
        var r = rt.rect;
        var point = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        if (!OnScreen(point)) return null;
        var top = _context.Get<UiWorld>().Raycast(point);
        return top is not null && IsInside(top.transform, control.transform) ? point : null;
    }

    /// <summary>The text a label shows; empty for none or a hidden label.</summary>
    public static string TextOf(Text? label) => label is not null && label.gameObject.activeInHierarchy ? label.text : "";

    /// <summary>The level number on the screen: the lobby's, else the game screen's; none when neither shows one.</summary>
    public int? LevelOnScreen
    {
        get
        {
            if (Shown<LobbyScreen>() is { } lobby) return PlayReport.ParseNumber(TextOf(lobby._levelNumber));
            if (Shown<GameScreen>() is { } game) return PlayReport.ParseNumber(TextOf(game._currentLevel));
            return null;
        }
    }

    /// <summary>The text of the win or lose window on show ("LEVEL 3\nCOMPLETE", "Level 3\nFailed"); empty without one.</summary>
    public string WindowText =>
        Shown<WinWindow>() is { } win ? TextOf(win._winText) : Shown<LoseWindow>() is { } lose ? TextOf(lose._loseText) : "";

    /// <summary>The gem count on the win window or the game screen, as the player reads it.</summary>
    public int? GemsOnScreen =>
        Shown<WinWindow>() is { } win ? PlayReport.ParseNumber(TextOf(win._currentMoney)) :
        Shown<GameScreen>() is { } game ? PlayReport.ParseNumber(TextOf(game._currentMoney)) : null;

    /// <summary>What the assembly board says now; empty when no board is on show.</summary>
    public string BoardPrompt => Scene.FindObjectOfType<AssamblingBoardView>() is { } board ? TextOf(board._boardText) : "";

    /// <summary>The weapon stands on the screen that a tap would reach (in front of the camera, not under the interface).</summary>
    public IReadOnlyList<StandSight> Stands()
    {
        var list = _stands;
        list.Clear();
        var camera = Camera;
        if (camera is null) return list;
        var events = _context.Get<EventSystem>();
        foreach (var stand in Live(_standScratch))
        {
            var p = camera.WorldToScreenPoint(stand.transform.position);
            var point = new Vector2(p.X, p.Y);
            if (p.Z <= camera.nearClipPlane || !OnScreen(point) || events.IsPointerOverElement(point)) continue;
            list.Add(new StandSight(stand, point, StandSize(stand)));
        }
        return list;
    }

    /// <summary>The drag handles on the screen, each at the middle of its image.</summary>
    public IReadOnlyList<HandleSight> Handles()
    {
        var list = _handles;
        list.Clear();
        var panel = Shown<GameScreen>()?.PlayerControllerView;
        if (panel is null || !panel.gameObject.activeInHierarchy) return list;
        Add(list, Limb.LeftHand, panel.LeftHandHandler);
        Add(list, Limb.RightHand, panel.RightHandHandler);
        Add(list, Limb.LeftLeg, panel.LeftLegHandler);
        Add(list, Limb.RightLeg, panel.RightLegHandler);
        return list;
    }

    /// <summary>The fighter in the level, or none.</summary>
    public PlayerData? Fighter => Scene.FindObjectOfType<PlayerData>();

    /// <summary>The fill of the fighter's health bar (1 full), or none without a fighter or bar.</summary>
    public float? FighterHealth => Fighter?.LifeView?._hpBar?.fillAmount;

    /// <summary>Where a segment of the fighter is in the world, or none.</summary>
    public Vector3? FighterPart(BodyParts part)
    {
        var fighter = Fighter;
        if (fighter is null) return null;
        _partsScratch.Clear();
        fighter.gameObject.GetComponentsInChildren(_partsScratch);
        foreach (var p in _partsScratch)
            if (p.bodyPart == part) return p.transform.position;
        return null;
    }

    /// <summary>The enemies still standing in the level: on show, their health bars not empty.</summary>
    public IReadOnlyList<EnemyData> LiveEnemies()
    {
        var list = _liveEnemies;
        list.Clear();
        foreach (var e in Live(_enemyScratch))
        {
            if (e.LifeView?._hpBar is { } bar && bar.fillAmount <= 0f) continue;
            list.Add(e);
        }
        return list;
    }

    /// <summary>The fill of an enemy's health bar (1 full).</summary>
    public static float EnemyHealth(EnemyData enemy) => enemy.LifeView?._hpBar?.fillAmount ?? 1f;

    /// <summary>
    /// The enemy's upper body in the world: its torso or chest segment if it has one, else its highest segment
    /// below the head, else its root raised a little.
    /// </summary>
    public Vector3 UpperBody(EnemyData enemy) => UpperBodyPart(enemy)?.position ?? enemy.transform.position + new Vector3(0f, 1.2f, 0f);

    /// <summary>
    /// The enemy's upper body's size on the screen in pixels: the smaller of its segment's width and length, as a
    /// target a blow must cross.
    /// </summary>
    public float UpperBodySize(EnemyData enemy)
    {
        var part = UpperBodyPart(enemy);
        var at = part?.position ?? UpperBody(enemy);
        return SizeInUnits(part, DefaultUpperBodySize) * PixelsPerUnit(at);
    }

    /// <summary>The upper body's size in world units when no segment says (a stand-in enemy).</summary>
    public const float DefaultUpperBodySize = 0.4f;

    /// <summary>The name of the mark over an enemy's head while it winds up a blow.</summary>
    public const string WindUpMarkName = "WindUpMark";

    /// <summary>
    /// Whether the enemy shows its wind-up cue: its mark is up (active) and on the screen. A mark out of view
    /// is not seen, whatever the enemy does.
    /// </summary>
    public bool WindUpShown(EnemyData enemy)
    {
        var mark = enemy.transform.FindDeep(WindUpMarkName);
        if (mark is null || !mark.gameObject.activeInHierarchy) return false;
        return ToScreen(mark.position) is { } p && OnScreen(p);
    }

    /// <summary>Pixels per world unit at the fighter's depth; none without a fighter in the level.</summary>
    public float? FighterPixelsPerUnit()
    {
        var fighter = Fighter;
        if (fighter is null || Camera is null) return null;
        var at = FighterPart(BodyParts.Hips) ?? fighter.transform.position + Vector3.UnitY;
        return ToScreen(at) is null ? null : PixelsPerUnit(at);
    }

    /// <summary>A control's size on the screen: the smaller side of its rectangle.</summary>
    public static float ControlSize(Selectable? control) =>
        control?.GetComponent<RectTransform>() is { } rt ? Math.Max(1f, Math.Min(rt.rect.width, rt.rect.height)) : 1f;

    private float StandSize(AssamblePart stand) => SizeInUnits(stand.transform, 0.5f) * PixelsPerUnit(stand.transform.position);

    // The smaller extent of a segment's collider in world units, or the fallback.
    private static float SizeInUnits(Transform? part, float fallback)
    {
        if (part is null) return fallback;
        var scale = part.lossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (part.GetComponent<CapsuleCollider>() is { } capsule) return Math.Min(2f * capsule.radius, capsule.height) * s;
        if (part.GetComponent<SphereCollider>() is { } sphere) return 2f * sphere.radius * s;
        if (part.GetComponent<BoxCollider>() is { } box) return Math.Min(box.size.X * MathF.Abs(scale.X), box.size.Y * MathF.Abs(scale.Y));
        return fallback;
    }

    private Transform? UpperBodyPart(EnemyData enemy)
    {
        Transform? best = null;
        Transform? highest = null;
        _enemyPartsScratch.Clear();
        enemy.gameObject.GetComponentsInChildren(_enemyPartsScratch);
        foreach (var part in _enemyPartsScratch)
        {
            var t = part.transform;
            string n = t.gameObject.name;
            if (n.Contains("Torso", StringComparison.OrdinalIgnoreCase) || n.Contains("Chest", StringComparison.OrdinalIgnoreCase) ||
                n.Contains("Spine", StringComparison.OrdinalIgnoreCase))
            {
                if (best is null || t.position.Y > best.position.Y) best = t;
            }
            if (n.Contains("Head", StringComparison.OrdinalIgnoreCase)) continue;
            if (highest is null || t.position.Y > highest.position.Y) highest = t;
        }
        return best ?? highest;
    }

    /// <summary>A world point on the screen of the camera that draws now, or none behind it.</summary>
    public Vector2? ToScreen(Vector3 world)
    {
        var camera = Camera;
        if (camera is null) return null;
        var p = camera.WorldToScreenPoint(world);
        return p.Z <= camera.nearClipPlane ? null : new Vector2(p.X, p.Y);
    }

    /// <summary>Pixels per world unit at the depth of <paramref name="world"/> on the drawing camera.</summary>
    public float PixelsPerUnit(Vector3 world)
    {
        var a = ToScreen(world);
        var b = ToScreen(world + Vector3.UnitY);
        return a is { } pa && b is { } pb ? Vector2.Distance(pa, pb) : 100f;
    }

    /// <summary>A few words on what is on the screen, for messages.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (IsShown<LobbyScreen>()) parts.Add($"the lobby (board: '{BoardPrompt.Replace('\n', ' ')}', {Stands().Count} stands in view)");
        if (IsShown<GameScreen>()) parts.Add($"the game screen ({Handles().Count} handles, {LiveEnemies().Count} enemies standing)");
        if (IsShown<WinWindow>()) parts.Add("the win window");
        if (IsShown<LoseWindow>()) parts.Add("the lose window");
        if (IsShown<SettingsWindow>()) parts.Add("the settings window");
        if (IsShown<PauseWindow>()) parts.Add("the pause window");
        if (IsShown<PausedOverlay>()) parts.Add("the PAUSED overlay");
        return parts.Count == 0 ? "no screen of the game" : string.Join(", ", parts);
    }

    public bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < ScreenWidth && p.Y < ScreenHeight;

    /// <summary>Keeps a point inside the screen with a margin.</summary>
    public Vector2 Clamp(Vector2 p, float margin = 4f) =>
        new(Math.Clamp(p.X, margin, ScreenWidth - margin), Math.Clamp(p.Y, margin, ScreenHeight - margin));

    private void Add(List<HandleSight> list, Limb limb, BodyDragHandler? handler)
    {
        if (handler is null || !handler.gameObject.activeInHierarchy || handler.GetComponent<RectTransform>() is not { } rt) return;
        var r = rt.rect;
        var point = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        if (OnScreen(point)) list.Add(new HandleSight(limb, handler, point, Math.Min(r.width, r.height)));
    }

    // The scene's active components of a kind, depth first from the roots, into a list kept for it.
    private List<T> Live<T>(List<T> into) where T : class
    {
        into.Clear();
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into);
        return into;
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.parent)
            if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }
}
