namespace Ragbrawl.Engine;

/// <summary>Something that acts on the back key (Escape, a pad's B) while it holds a claim on it.</summary>
public interface IBackKeyHandler
{
    /// <summary>The back key was pressed and this is the topmost claimant that took it. False passes it down.</summary>
    bool OnBackKey();
}

/// <summary>
/// Who the back key goes to: a stack of claims. The topmost live claimant hears a press first; one that answers
/// false passes it on down, so each press does exactly one thing. A window claims while it shows, a replay while
/// it plays, the game's base (open the pause window) from the start; releasing takes a claim off wherever it is.
/// A claimant that is a component of an inactive or destroyed object is passed over.
/// </summary>
public sealed class BackKey : IContextBound
{
    /// <summary>After the input state has applied the frame's keys, before the interface's pointer events.</summary>
    public const int RoutingOrder = InputState.InputOrder + 50;

    private readonly List<IBackKeyHandler> _claims = new(8);
    private InputState _input = null!;
    private GamepadInput _pad = null!;
    private EngineContext _context = null!;

    public void Bind(EngineContext context)
    {
        _context = context;
        _input = context.Get<InputState>();
        _pad = context.Get<GamepadInput>();
        context.Loop.Add(FramePhase.Input, RoutingOrder, Route);
    }

    /// <summary>The claimant a press would go to first, or none.</summary>
    public IBackKeyHandler? Top
    {
        get
        {
            for (int i = _claims.Count - 1; i >= 0; i--)
                if (IsLive(_claims[i])) return _claims[i];
            return null;
        }
    }

    /// <summary>Puts <paramref name="handler"/> on top (moving it there if it already holds a claim).</summary>
    public void Claim(IBackKeyHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _claims.Remove(handler);
        _claims.Add(handler);
    }

    /// <summary>Takes <paramref name="handler"/>'s claim away; nothing happens if it holds none.</summary>
    public void Release(IBackKeyHandler handler) => _claims.Remove(handler);

    public bool IsClaimedBy(IBackKeyHandler handler) => _claims.Contains(handler);

    /// <summary>Hands one press of the back key down the stack now; true when someone took it.</summary>
    public bool Press()
    {
        // From the top; a handler may claim or release while it runs, so the index is checked each turn.
        for (int i = _claims.Count - 1; i >= 0; i--)
        {
            if (i >= _claims.Count) continue;
            var handler = _claims[i];
            if (!IsLive(handler)) continue;
            try
            {
                if (handler.OnBackKey()) return true;
            }
            catch (Exception e)
            {
                _context.Logs.Exception(e, $"{handler.GetType().Name}.OnBackKey");
                return true;
            }
        }
        return false;
    }

    private void Route()
    {
        // A pad's B is its back button.
        if (_input.BackPressed || _pad.ButtonPressed(GamepadButton.B)) Press();
    }

    private static bool IsLive(IBackKeyHandler handler) =>
        handler is not Component c || (!c.IsDestroyed && c.isActiveAndEnabled);
}
