using Core.PlayerModule;
using Ragbrawl.Engine;

namespace Core.Controls;

/// <summary>
/// The key of each action: its default until the player chooses another, which is kept in the preferences and
/// acts at once. A key that another action uses (chosen or always on), or that the game keeps for itself (Esc,
/// F11, F12, Alt), is refused with a line that says why. Kept choices that clash or name no key are dropped for
/// the defaults when read, with a log line: a damaged file never leaves an action without a key.
/// </summary>
public sealed class KeyBindings
{
    private readonly KeyCode[] _keys = new KeyCode[ControlActions.All.Length];
    private readonly Preferences? _preferences;

    public KeyBindings(Preferences? preferences)
    {
        _preferences = preferences;
        foreach (var action in ControlActions.All) _keys[(int)action] = action.DefaultKey();
        if (preferences is not null) Load(preferences);
    }

    /// <summary>Raised after any change of a key.</summary>
    public event Action? OnChanged;

    public KeyCode KeyOf(ControlAction action) => _keys[(int)action];

    /// <summary>Whether the action's key, or one that always does it, went down this frame.</summary>
    public bool Pressed(InputState input, ControlAction action)
    {
        if (input.KeyPressed(_keys[(int)action])) return true;
        foreach (var key in action.FixedKeys())
            if (input.KeyPressed(key)) return true;
        return false;
    }

    /// <summary>Whether the action's key, or one that always does it, is held.</summary>
    public bool Held(InputState input, ControlAction action)
    {
        if (input.KeyHeld(_keys[(int)action])) return true;
        foreach (var key in action.FixedKeys())
            if (input.KeyHeld(key)) return true;
        return false;
    }

    /// <summary>The action <paramref name="key"/> does now, besides <paramref name="except"/>, or none.</summary>
    public ControlAction? UsedBy(KeyCode key, ControlAction? except = null)
    {
        foreach (var action in ControlActions.All)
        {
            if (action == except) continue;
            if (_keys[(int)action] == key || Array.IndexOf(action.FixedKeys(), key) >= 0) return action;
        }
        return null;
    }

    /// <summary>Gives <paramref name="action"/> the key, or says why not (and changes nothing).</summary>
    public bool TryRebind(ControlAction action, KeyCode key, out string? refusal)
    {
        refusal = Refusal(action, key);
        if (refusal is not null) return false;
        if (_keys[(int)action] == key) return true;
        _keys[(int)action] = key;
        _preferences?.SetKeyBinding(action.ToString(), key == action.DefaultKey() ? null : (int)key);
        OnChanged?.Invoke();
        return true;
    }

    /// <summary>Every action back on its default key, and the kept choices forgotten.</summary>
    public void RestoreDefaults()
    {
        foreach (var action in ControlActions.All)
        {
            _keys[(int)action] = action.DefaultKey();
            _preferences?.SetKeyBinding(action.ToString(), null);
        }
        OnChanged?.Invoke();
    }

    private string? Refusal(ControlAction action, KeyCode key)
    {
        if (!KeyCodes.IsKnown((int)key)) return "That key cannot be used";
        if (Array.IndexOf(ControlActions.Reserved, key) >= 0) return $"{key.Label()} is kept for the game itself";
        if (Array.IndexOf(action.FixedKeys(), key) >= 0) return null;
        if (UsedBy(key, action) is { } other) return $"{key.Label()} is already used for {other.Caption()}";
        return null;
    }

    private void Load(Preferences preferences)
    {
        foreach (var action in ControlActions.All)
        {
            if (preferences.KeyBinding(action.ToString()) is not { } kept) continue;
            var key = (KeyCode)kept;
            if (!KeyCodes.IsKnown(kept) || Array.IndexOf(ControlActions.Reserved, key) >= 0)
            {
                Log.Error($"The key kept for {action.Caption()} is not used (no key numbered {kept} may be chosen): it stays {action.DefaultKey().Label()}");
                preferences.SetKeyBinding(action.ToString(), null);
                continue;
            }
            _keys[(int)action] = key;
        }
        // A kept choice may have taken a key another action still has: the kept choice gives way, one at a time
        // until none clash (the defaults never clash among themselves, so this ends).
        for (bool clash = true; clash;)
        {
            clash = false;
            foreach (var action in ControlActions.All)
            {
                if (preferences.KeyBinding(action.ToString()) is null) continue;
                if (UsedBy(_keys[(int)action], action) is not { } other) continue;
                Log.Error($"The key kept for {action.Caption()} clashes with {other.Caption()}: it goes back to {action.DefaultKey().Label()}");
                _keys[(int)action] = action.DefaultKey();
                preferences.SetKeyBinding(action.ToString(), null);
                clash = true;
                break;
            }
        }
    }
}
