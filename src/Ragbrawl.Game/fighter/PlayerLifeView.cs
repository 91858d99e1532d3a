using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

/// <summary>The fighter's health bar: a fill image on a panel that floats above its target.</summary>
public class PlayerLifeView : Behaviour
{
    /// <summary>The bar's fill, its panel and the body it floats over.</summary>
    public sealed record Wiring
    {
        public Image? HpBar { get; init; }
        public GameObject? HpBarPanel { get; init; }
        public Transform? Target { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Image? _hpBar => Wired.HpBar;
    internal GameObject? _hpBarPanel => Wired.HpBarPanel;
    internal Transform? _target => Wired.Target;
    internal float _yOffset = 1f;

    /// <summary>The bar's fill, as a fraction of full health.</summary>
    public void SetHP(float value)
    {
        if (_hpBar is not null) _hpBar.fillAmount = value;
    }

    public void SetVisible(bool value) => _hpBarPanel?.SetActive(value);

    protected override void LateUpdate()
    {
        // After every update, so the bar sits over the body where physics and animation left it this frame.
        if (_target is null) return;
        var p = _target.position;
        p.Y += _yOffset;
        transform.position = p;
        // Square to the camera, however the body under it turns and wherever the camera stands.
        transform.rotation = CameraFacing.Of(this);
    }
}
