using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

/// <summary>The fighter's health bar: a fill image on a panel that floats above its target.</summary>
public class PlayerLifeView : Behaviour
{
    internal Image? _hpBar;
    internal GameObject? _hpBarPanel;
    internal Transform? _target;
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
