using Ragbrawl.Engine;

namespace Core.UI;

/// <summary>Hides its object three seconds after each time it is shown.</summary>
public sealed class AutoDestroy : Behaviour
{
    public const float TimeToDestroy = 3.0f;

    protected override void OnEnable() => Invoke(nameof(Hide), TimeToDestroy);

    // A hide still pending from an earlier showing must not cut the next one short.
    protected override void OnDisable() => CancelInvoke(nameof(Hide));

    public void Hide() => gameObject.SetActive(false);
}
