using Ragbrawl.Engine;

namespace Core.UI;

/// <summary>
/// The registry of views, one per class, keyed by the class named at the call. There is one current instance
/// per run; a call with none (or a destroyed one) makes a fresh, empty registry.
/// </summary>
public sealed class UIManager : Behaviour
{
    private readonly Dictionary<Type, BaseView> _allViews = new();

    private static UIManager _instance => ContextSingleton<UIManager>.GetOrCreate("UIManager");

    protected override void Awake()
    {
        // A second manager stays, never consulted: the first is the registry.
        if (ContextSingleton<UIManager>.Offer(this)) DontDestroyOnLoad(transform.root.gameObject);
    }

    public static void RegisterView<TView>(TView view) where TView : BaseView
    {
        var views = _instance._allViews;
        if (views.ContainsKey(typeof(TView)))
        {
            Log.Error("View " + typeof(TView).Name + " already exist");
            return;
        }
        views.Add(typeof(TView), view);
    }

    public static void UnregisterView<TView>() where TView : BaseView
    {
        if (!_instance._allViews.Remove(typeof(TView))) Log.Error("View " + typeof(TView).Name + " did not exist");
    }

    /// <summary>The view registered under its class, if one is; nothing is logged either way.</summary>
    public static bool TryGetView<TView>([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TView view) where TView : BaseView
    {
        if (_instance._allViews.TryGetValue(typeof(TView), out var found))
        {
            view = (TView)found;
            return true;
        }
        view = null;
        return false;
    }

    public static TView? GetView<TView>() where TView : BaseView
    {
        if (_instance._allViews.TryGetValue(typeof(TView), out var view)) return (TView)view;
        Log.Error("View " + typeof(TView).Name + " did not exist");
        return null;
    }
}
