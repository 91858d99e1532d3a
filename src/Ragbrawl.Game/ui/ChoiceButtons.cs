using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// A row of buttons of which one is chosen: its mark shows, the others' do not. A press chooses that button and
/// tells the listener; a value set from outside shows without telling anyone.
/// </summary>
public sealed class ChoiceButtons : Behaviour
{
    /// <summary>The buttons in order, and the mark each shows while it is the chosen one.</summary>
    public sealed record Wiring
    {
        public IReadOnlyList<Button> Buttons { get; init; } = [];
        public IReadOnlyList<GameObject> Marks { get; init; } = [];
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    private readonly List<Action> _pressed = new();

    /// <summary>The chosen button's place in the row.</summary>
    public int Chosen { get; private set; }

    /// <summary>Raised with a button's place when the player presses it.</summary>
    public event Action<int>? OnChosen;

    /// <summary>Shows <paramref name="index"/> as chosen without raising <see cref="OnChosen"/>.</summary>
    public void SetWithoutNotify(int index)
    {
        Chosen = Math.Clamp(index, 0, Math.Max(0, Wired.Buttons.Count - 1));
        ShowChosen();
    }

    protected override void Awake()
    {
        for (int i = 0; i < Wired.Buttons.Count; i++)
        {
            int index = i;
            Action press = () => Press(index);
            _pressed.Add(press);
            Wired.Buttons[i].onClick.AddListener(press);
        }
        ShowChosen();
    }

    private void Press(int index)
    {
        SetWithoutNotify(index);
        OnChosen?.Invoke(Chosen);
    }

    private void ShowChosen()
    {
        var marks = Wired.Marks;
        for (int i = 0; i < marks.Count; i++)
            if (marks[i].activeSelf != (i == Chosen)) marks[i].SetActive(i == Chosen);
    }
}
