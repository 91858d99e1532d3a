using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;
using EngineCamera = Ragbrawl.Engine.Rendering.Camera;

namespace Ragbrawl.Autoplay;

/// <summary>A weapon stand as it shows on the screen: what it carries, where a tap takes it, and its size in pixels.</summary>
public readonly record struct StandSight(StandReading Reading, Vector2 Point, float Size)
{
    public Transform Stand => Reading.Stand;
    public bool IsLegs => Reading.IsLegs;
    public bool IsHands => Reading.IsHands;
}

/// <summary>
/// A drag handle on the screen, over one striking limb: its middle, its diameter in pixels, whether its ring is lit
/// (held), the key on its tag, whether its tag is lit (the limb the keys work with) and where the keys aim it.
/// </summary>
public readonly record struct HandleSight(Limb Limb, Vector2 Point, float Size, bool IsHeld, string KeyLabel = "", bool IsPicked = false,
    Vector2 AimPoint = default);

/// <summary>
/// What the player sees: the game's screen readout (<see cref="ScreenReadout"/>) and the drawn scene (the camera
/// that draws, transforms, the interface's elements and their rectangles). Which screen or window is up, where
/// its buttons are and whether they take a press, the texts, the stands and handles on the screen, and the
/// fighters with their health bars. It reads and never changes anything. It looks every frame, so what it
/// returns is kept in lists of its own that the next look of the same kind refills: read them before looking again.
/// </summary>
public sealed class Sight
{
    private readonly EngineContext _context;
    private readonly List<Transform> _segments = new();
    private readonly List<StandSight> _stands = new();
    private readonly List<HandleSight> _handles = new(Limbs.Count);
    private readonly List<EnemyReading> _liveEnemies = new();

    public Sight(EngineContext context)
    {
        _context = context;
        Readout = new ScreenReadout(context);
    }

    /// <summary>What the game's screen shows.</summary>
    public ScreenReadout Readout { get; }

    public int ScreenWidth => _context.ScreenWidth;

    public int ScreenHeight => _context.ScreenHeight;

    /// <summary>The camera whose picture is on the screen.</summary>
    public EngineCamera? Camera => _context.Get<RenderWorld>().DrawingCamera;

    public bool IsShown<TView>() where TView : BaseView => Readout.IsShown<TView>();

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

    /// <summary>The level number on the screen: the lobby's, else the game screen's; none when neither shows one.</summary>
    public int? LevelOnScreen
    {
        get
        {
            if (IsShown<LobbyScreen>()) return PlayReport.ParseNumber(Readout.LobbyLevelText);
            if (IsShown<GameScreen>()) return PlayReport.ParseNumber(Readout.GameLevelText);
            return null;
        }
    }

    /// <summary>The text of the win or lose window on show ("LEVEL 3\nCOMPLETE", "Level 3\nFailed"); empty without one.</summary>
    public string WindowText =>
        IsShown<WinWindow>() ? Readout.WinText : IsShown<LoseWindow>() ? Readout.LoseText : "";

    /// <summary>The gem count on the win window or the game screen, as the player reads it.</summary>
    public int? GemsOnScreen =>
        IsShown<WinWindow>() ? PlayReport.ParseNumber(Readout.WinGemsText) :
        IsShown<GameScreen>() ? PlayReport.ParseNumber(Readout.GameGemsText) : null;

    /// <summary>What the assembly board says now; empty when no board is on show.</summary>
    public string BoardPrompt => Readout.BoardPrompt;

    /// <summary>The weapon stands on the screen that a tap would reach (in front of the camera, not under the interface).</summary>
    public IReadOnlyList<StandSight> Stands()
    {
        var list = _stands;
        list.Clear();
        var camera = Camera;
        if (camera is null) return list;
        var events = _context.Get<EventSystem>();
        var stands = Readout.Stands();
        for (int i = 0; i < stands.Count; i++)
        {
            var stand = stands[i];
            var p = camera.WorldToScreenPoint(stand.Stand.position);
            var point = new Vector2(p.X, p.Y);
            if (p.Z <= camera.nearClipPlane || !OnScreen(point) || events.IsPointerOverElement(point)) continue;
            list.Add(new StandSight(stand, point, StandSize(stand.Stand)));
        }
        return list;
    }

    /// <summary>The drag handles on the screen, each at the middle of its image.</summary>
    public IReadOnlyList<HandleSight> Handles()
    {
        var list = _handles;
        list.Clear();
        var handles = Readout.Handles();
        for (int i = 0; i < handles.Count; i++)
        {
            var h = handles[i];
            list.Add(new HandleSight(h.Limb, h.Point, h.Size, h.IsHeld, h.KeyLabel, h.IsPicked, h.AimPoint));
        }
        return list;
    }

    /// <summary>Where the focus ring is drawn, or none while it is not shown.</summary>
    public Rect? FocusRing => Readout.FocusRing;

    /// <summary>The fighter in the level, or none.</summary>
    public Transform? Fighter => Readout.Fighter;

    /// <summary>The fill of the fighter's health bar (1 full), or none without a fighter or bar.</summary>
    public float? FighterHealth => Readout.FighterHealth?.Fill;

    /// <summary>Where a segment of the fighter is in the world, or none.</summary>
    public Vector3? FighterPart(BodyParts part) => Readout.FighterSegment(part)?.position;

    /// <summary>The enemies still standing in the level: on show, their health bars not empty.</summary>
    public IReadOnlyList<EnemyReading> LiveEnemies()
    {
        var list = _liveEnemies;
        list.Clear();
        var enemies = Readout.Enemies();
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.Health is { Fill: <= 0f }) continue;
            list.Add(e);
        }
        return list;
    }

    /// <summary>
    /// The enemy's upper body in the world: its torso or chest segment if it has one, else its highest segment
    /// below the head, else its root raised a little.
    /// </summary>
    public Vector3 UpperBody(EnemyReading enemy) => UpperBodyPart(enemy)?.position ?? enemy.Body.position + new Vector3(0f, 1.2f, 0f);

    /// <summary>
    /// The enemy's upper body's size on the screen in pixels: the smaller of its segment's width and length, as a
    /// target a blow must cross.
    /// </summary>
    public float UpperBodySize(EnemyReading enemy)
    {
        var part = UpperBodyPart(enemy);
        var at = part?.position ?? UpperBody(enemy);
        return SizeInUnits(part, DefaultUpperBodySize) * PixelsPerUnit(at);
    }

    /// <summary>The upper body's size in world units when no segment says (a stand-in enemy).</summary>
    public const float DefaultUpperBodySize = 0.4f;

    /// <summary>Pixels per world unit at the fighter's depth; none without a fighter in the level.</summary>
    public float? FighterPixelsPerUnit()
    {
        var fighter = Fighter;
        if (fighter is null || Camera is null) return null;
        var at = FighterPart(BodyParts.Hips) ?? fighter.position + Vector3.UnitY;
        return ToScreen(at) is null ? null : PixelsPerUnit(at);
    }

    /// <summary>A control's size on the screen: the smaller side of its rectangle.</summary>
    public static float ControlSize(Selectable? control) =>
        control?.GetComponent<RectTransform>() is { } rt ? Math.Max(1f, Math.Min(rt.rect.width, rt.rect.height)) : 1f;

    private float StandSize(Transform stand) => SizeInUnits(stand, 0.5f) * PixelsPerUnit(stand.position);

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

    private Transform? UpperBodyPart(EnemyReading enemy)
    {
        Transform? best = null;
        Transform? highest = null;
        Readout.EnemySegments(enemy.Body, _segments);
        foreach (var t in _segments)
        {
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

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.parent)
            if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }
}
