using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// Sizes the drag handles to the window: a share of its shorter side, at most the size a phone's screen gives them
/// (a fingertip; smaller is slower to reach, for a person as for the human-paced player), at least a smaller one,
/// so that in a small window they cover less of the fighters. Each handle's own rectangle (what
/// takes its presses) and its drawn parts (under <see cref="_looks"/>, built at <see cref="_builtDiameter"/>)
/// follow together.
/// </summary>
public sealed class HandleSizing : Behaviour
{
    /// <summary>The handles it sizes and their drawn parts.</summary>
    public sealed record Wiring
    {
        public List<RectTransform> Handles { get; init; } = new();
        public List<Transform> Looks { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<RectTransform> _handles => Wired.Handles;
    internal List<Transform> _looks => Wired.Looks;
    internal float _builtDiameter = 110f;
    internal float _share = 0.21f;
    internal float _smallest = 80f;

    private int _width = -1, _height = -1;

    /// <summary>The handles' diameter in pixels for a window of this size.</summary>
    public float DiameterFor(int width, int height) => Math.Clamp(_share * Math.Min(width, height), _smallest, _builtDiameter);

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var context = gameObject.scene?.Context ?? EngineContext.Current;
        if (context.ScreenWidth == _width && context.ScreenHeight == _height) return;
        _width = context.ScreenWidth;
        _height = context.ScreenHeight;
        float diameter = DiameterFor(_width, _height);
        foreach (var handle in _handles) handle.sizeDelta = new Vector2(diameter, diameter);
        float scale = diameter / _builtDiameter;
        foreach (var look in _looks) look.localScale = new Vector3(scale, scale, 1f);
    }
}
