using Core.Challenge;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Storage;

namespace Core.PlayerModule;

/// <summary>Where the window was last and how big, in screen pixels; restored only if it still fits a screen.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool FullScreen);

/// <summary>
/// What the game remembers beyond the profile: the sound and music switches, replays, smooth edges, whether the
/// level-1 tutorial was seen, the window's place, how the player plays (click to grab, the keys chosen), what
/// makes the screen easier (reduce motion, the text size), the difficulty, the help after losses and the losses it
/// counts, and the render scale. Kept in a store of its own beside the profile's, so the profile's
/// file stays its three integers. Keys this class does not know stay in the file as they were, so an older
/// game leaves a newer one's keys alone.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    public const string SoundKey = "SoundOn";
    public const string MusicKey = "MusicOn";
    public const string ReplaysKey = "ReplaysOn";
    public const string SmoothEdgesKey = "SmoothEdges";
    public const string TutorialSeenKey = "TutorialSeen";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string WindowFullScreenKey = "WindowFullScreen";
    public const string DifficultyKey = "Difficulty";
    public const string HelpAfterLossesKey = "HelpAfterLosses";
    public const string HelpLevelKey = "HelpLevel";
    public const string HelpLossesKey = "HelpLosses";
    public const string ClickToGrabKey = "ClickToGrab";
    public const string ReduceMotionKey = "ReduceMotion";
    public const string TextSizeKey = "TextSize";
    public const string RenderScaleKey = "RenderScale";

    /// <summary>A chosen key is kept under this followed by its action's name ("KeyHold").</summary>
    public const string KeyBindingPrefix = "Key";

    /// <summary>The render scales offered, in per cent of the window's size (<see cref="RenderScaleAuto"/> first).</summary>
    public static readonly int[] RenderScales = [RenderScaleAuto, 50, 60, 70, 80, 90, 100];

    /// <summary>The render scale kept as "follow the frames".</summary>
    public const int RenderScaleAuto = 0;

    /// <summary>The text sizes offered, in per cent of the built size.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    private readonly IntStore _store;

    public Preferences(IntStore store) => _store = store;

    /// <summary>The preferences of the current context, in its data folder.</summary>
    public static Preferences OpenCurrent() => Of(EngineContext.Current);

    /// <summary>
    /// The preferences of <paramref name="context"/>, in its data folder. A setting of the wrong type (a hand-edited
    /// "yes") goes back to its default alone, with one line saying which; the others are kept.
    /// </summary>
    public static Preferences Of(EngineContext context) => new(context.Get<StoreShelf>().Open(FileName, mistypedKeysStartAfresh: true));

    public bool SoundOn
    {
        get => GetBool(SoundKey, true);
        set => SetBool(SoundKey, value);
    }

    public bool MusicOn
    {
        get => GetBool(MusicKey, true);
        set => SetBool(MusicKey, value);
    }

    public bool ReplaysOn
    {
        get => GetBool(ReplaysKey, true);
        set => SetBool(ReplaysKey, value);
    }

    /// <summary>Whether edges are drawn smooth (multisampled).</summary>
    public bool SmoothEdges
    {
        get => GetBool(SmoothEdgesKey, true);
        set => SetBool(SmoothEdgesKey, value);
    }

    public bool TutorialSeen
    {
        get => GetBool(TutorialSeenKey, false);
        set => SetBool(TutorialSeenKey, value);
    }

    /// <summary>The chosen difficulty; Normal until one is chosen, or when what is kept names none.</summary>
    public Difficulty Difficulty
    {
        get => _store.HasKey(DifficultyKey) && _store.GetInt(DifficultyKey) is var kept && Enum.IsDefined((Difficulty)kept) ? (Difficulty)kept : Difficulty.Normal;
        set => _store.SetInt(DifficultyKey, (int)value);
    }

    /// <summary>Whether losses in a row on a level ease its next tries.</summary>
    public bool HelpAfterLosses
    {
        get => GetBool(HelpAfterLossesKey, true);
        set => SetBool(HelpAfterLossesKey, value);
    }

    /// <summary>
    /// The losses in a row on one level, and which: kept with the preferences so that quitting does not take away
    /// the help a player has earned; none kept reads as no losses on level 0.
    /// </summary>
    public (int Level, int Losses) LossesInARow
    {
        get
        {
            int level = _store.HasKey(HelpLevelKey) ? _store.GetInt(HelpLevelKey) : 0;
            int losses = _store.HasKey(HelpLossesKey) ? _store.GetInt(HelpLossesKey) : 0;
            return level >= 1 && losses >= 1 ? (level, losses) : (0, 0);
        }
        set
        {
            _store.SetInt(HelpLevelKey, value.Level);
            _store.SetInt(HelpLossesKey, value.Losses);
        }
    }

    /// <summary>A click takes a handle and the limb follows the pointer with no button held; a second click lets go.</summary>
    public bool ClickToGrab
    {
        get => GetBool(ClickToGrabKey, false);
        set => SetBool(ClickToGrabKey, value);
    }

    /// <summary>No camera shake, flashes or hit-stop (the words and sounds stay).</summary>
    public bool ReduceMotion
    {
        get => GetBool(ReduceMotionKey, false);
        set => SetBool(ReduceMotionKey, value);
    }

    /// <summary>The text size in per cent, one of <see cref="TextSizes"/>; anything else kept reads as the nearest offered.</summary>
    public int TextSize
    {
        get => _store.HasKey(TextSizeKey) ? NearestTextSize(_store.GetInt(TextSizeKey)) : TextSizes[0];
        set => _store.SetInt(TextSizeKey, NearestTextSize(value));
    }

    /// <summary>
    /// The scene's picture in per cent of the window's size, one of <see cref="RenderScales"/> (100 unless chosen);
    /// <see cref="RenderScaleAuto"/> follows the frames. Anything else kept reads as the nearest offered size.
    /// </summary>
    public int RenderScale
    {
        get => _store.HasKey(RenderScaleKey) ? NearestRenderScale(_store.GetInt(RenderScaleKey)) : 100;
        set => _store.SetInt(RenderScaleKey, NearestRenderScale(value));
    }

    public static int NearestRenderScale(int percent)
    {
        if (percent == RenderScaleAuto) return RenderScaleAuto;
        int best = 100;
        foreach (int size in RenderScales)
            if (size != RenderScaleAuto && Math.Abs((long)size - percent) < Math.Abs((long)best - percent)) best = size;
        return best;
    }

    public static int NearestTextSize(int percent)
    {
        int best = TextSizes[0];
        foreach (int size in TextSizes)
            if (Math.Abs((long)size - percent) < Math.Abs((long)best - percent)) best = size;
        return best;
    }

    /// <summary>The key number chosen for an action, or none when the player kept its default.</summary>
    public int? KeyBinding(string action) => _store.HasKey(KeyBindingPrefix + action) ? _store.GetInt(KeyBindingPrefix + action) : null;

    /// <summary>Keeps <paramref name="key"/> for the action; none forgets the choice (its default holds again).</summary>
    public void SetKeyBinding(string action, int? key)
    {
        if (key is { } k) _store.SetInt(KeyBindingPrefix + action, k);
        else _store.DeleteKey(KeyBindingPrefix + action);
    }

    /// <summary>The window's last place; none until a window has been placed, or when what is kept makes no window.</summary>
    public WindowPlace? Window
    {
        get
        {
            if (!_store.HasKey(WindowXKey) || !_store.HasKey(WindowYKey) || !_store.HasKey(WindowWidthKey) || !_store.HasKey(WindowHeightKey))
                return null;
            int width = _store.GetInt(WindowWidthKey), height = _store.GetInt(WindowHeightKey);
            if (width <= 0 || height <= 0) return null;
            return new WindowPlace(_store.GetInt(WindowXKey), _store.GetInt(WindowYKey), width, height, GetBool(WindowFullScreenKey, false));
        }
        set
        {
            if (value is not { } place)
            {
                foreach (var key in (ReadOnlySpan<string>)[WindowXKey, WindowYKey, WindowWidthKey, WindowHeightKey, WindowFullScreenKey])
                    _store.DeleteKey(key);
                return;
            }
            _store.SetInt(WindowXKey, place.X);
            _store.SetInt(WindowYKey, place.Y);
            _store.SetInt(WindowWidthKey, place.Width);
            _store.SetInt(WindowHeightKey, place.Height);
            SetBool(WindowFullScreenKey, place.FullScreen);
        }
    }

    /// <summary>The file the preferences live in.</summary>
    public string FilePath => _store.FilePath;

    /// <summary>Writes what changed now (a change is also written at the end of its frame, and at quit).</summary>
    public bool Save() => _store.Save();

    private bool GetBool(string key, bool defaultValue) => _store.HasKey(key) ? _store.GetInt(key) != 0 : defaultValue;

    private void SetBool(string key, bool value) => _store.SetInt(key, value ? 1 : 0);
}
