using Core.DISimple;
using Ragbrawl.Engine;

namespace Core.UI;

/// <summary>Shows short messages: takes a toast from the pool, places it under itself and lets it rise and fade.</summary>
public sealed class ToastMessagesService : Behaviour
{
    public const string ToastMessageTagName = "ToastMessage";

    private ObjectPooler? _objectPooler;

    public void SetToastMessage(string message)
    {
        // Resolved on first need: the pool is made by the loading, which may come after this service starts.
        _objectPooler ??= ServiceLocator.Resolve<ObjectPooler>();
        // The pooler has already said what is missing; a toast is not worth a crash.
        var toast = _objectPooler?.GetPooledGameObject(ToastMessageTagName);
        if (toast is null) return;
        toast.transform.SetParent(transform, true);
        toast.transform.SetAsLastSibling();
        ToastPlacement.ResetLocal(toast.transform);
        toast.GetComponent<ToastMessage>()?.SetMessage(message);
    }

    protected override void Awake() => ServiceLocator.Register(this);

    protected override void OnDestroy() => ServiceLocator.Unregister<ToastMessagesService>();
}
