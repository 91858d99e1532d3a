using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.Gameplay;

/// <summary>The health bar floating above an enemy.</summary>
public class EnemyLifeView : Behaviour
{
    /// <summary>The bar's fill, its panel and the body it floats over.</summary>
    public sealed record Wiring
    {
        public Image HpBar { get; init; } = null!;
        public GameObject HpBarPanel { get; init; } = null!;
        public GameObject Target { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Image _hpBar => Wired.HpBar;
    internal GameObject _hpBarPanel => Wired.HpBarPanel;
    internal GameObject _target => Wired.Target;
    internal float _yOffset = 1f;

    /// <summary>The bar's fill fraction; below 0 shows empty, above 1 full.</summary>
    public void SetHP(float value) => _hpBar.fillAmount = value;

    public void SetVisible(bool value) => _hpBarPanel.SetActive(value);

    // After the animation and physics have placed the body for this frame.
    protected override void LateUpdate()
    {
        if (_target is null) return;
        transform.position = _target.transform.position + Vector3.UnitY * _yOffset;
        // Square to the camera, however the body under it turns and wherever the camera stands.
        transform.rotation = CameraFacing.Of(this);
    }
}
