using Core.Controls;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

/// <summary>
/// What the handles show for the keys and a pad, while the keys or a pad are what the player uses (a mouse player
/// sees the bare rings): each handle's key on a small tag (the key chosen for its limb), the picked limb's tag lit,
/// and the mark of the aim point the keys move.
/// </summary>
public sealed class HandleMarks : Behaviour
{
    /// <summary>The panel, each limb's tag and label in the limbs' order, and the aim's mark.</summary>
    public sealed record Wiring
    {
        public PlayerControllerView? Panel { get; init; }
        public Image?[] Tags { get; init; } = new Image?[Limbs.Count];
        public Text?[] Labels { get; init; } = new Text?[Limbs.Count];
        public RectTransform? AimMark { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Color _tagColor = Color.black;
    internal Color _pickedColor = Color.white;

    private readonly KeyCode?[] _shown = new KeyCode?[Limbs.Count];

    /// <summary>Whether the aim's mark is on the screen now.</summary>
    public bool AimShown => Wired.AimMark is { } mark && mark.gameObject.activeSelf;

    protected override void LateUpdate()
    {
        if (Wired.Panel is not { } panel) return;
        var controls = Controls.Current;
        bool keys = controls.Device != InputDevice.Pointer;
        foreach (var limb in Limbs.All)
        {
            int i = (int)limb;
            var key = controls.Bindings.KeyOf(limb.PickAction());
            // Only when the key changes: a label made every frame would be garbage in the fight.
            if (_shown[i] != key && Wired.Labels[i] is { } label)
            {
                label.text = key.Label();
                _shown[i] = key;
            }
            if (Wired.Tags[i] is not { } tag) continue;
            if (tag.gameObject.activeSelf != keys) tag.gameObject.SetActive(keys);
            tag.color = panel.Picked == limb ? _pickedColor : _tagColor;
        }
        if (Wired.AimMark is not { } mark) return;
        var picked = panel[panel.Picked];
        bool show = keys && picked is { isActiveAndEnabled: true };
        if (mark.gameObject.activeSelf != show) mark.gameObject.SetActive(show);
        if (show) mark.screenPosition = picked!.AimPoint;
    }
}
