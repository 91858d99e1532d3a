using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Engine.UI;

/// <summary>The assembly machine's prompt board: it types each prompt letter by letter.</summary>
public sealed class AssamblingBoardView : Behaviour
{
    /// <summary>The label the board types on.</summary>
    public sealed record Wiring
    {
        public Text? BoardText { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Text? _boardText => Wired.BoardText;

    /// <summary>
    /// Types <paramref name="text"/> over <paramref name="normalizedTime"/> seconds of game time. The old text stays
    /// until the first step; a prompt still typing is not stopped.
    /// </summary>
    public void SetText(string text, float normalizedTime)
    {
        string shown = "";
        Tween.To(() => shown, value =>
            {
                shown = value;
                if (_boardText is not null) _boardText.text = value;
            }, text, normalizedTime)
            .SetLink(gameObject);
    }
}
