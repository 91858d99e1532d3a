using System.Diagnostics.CodeAnalysis;
using Ragbrawl.Engine;

namespace Core.DISimple;

/// <summary>
/// The game's services by type. The key is the type named in the call, never the object's own type, so a
/// service registered under an interface is found only under that interface.
/// </summary>
public static class ServiceLocator
{
    // One map per engine context: "static" for a run, fresh with every host.
    private static Dictionary<Type, object> _services => EngineContext.Current.Get<ServiceMap>().Services;

    public static void Register<TService>(TService service) where TService : class
    {
        var services = _services;
        if (services.ContainsKey(typeof(TService)))
        {
            Log.Error("Service " + typeof(TService).Name + " already exist");
            return;
        }
        services.Add(typeof(TService), service);
    }

    public static void Unregister<TService>() where TService : class
    {
        if (!_services.Remove(typeof(TService))) Log.Error("Service " + typeof(TService).Name + " did not exist");
    }

    public static bool IsServiceExist<TService>() where TService : class => _services.ContainsKey(typeof(TService));

    /// <summary>The entry under <typeparamref name="TService"/>, for a caller that needs it: a missing one is logged as an error.</summary>
    public static TService? Resolve<TService>() where TService : class
    {
        if (_services.TryGetValue(typeof(TService), out var service)) return (TService)service;
        Log.Error("Service " + typeof(TService).Name + " did not exist");
        return null;
    }

    /// <summary>The entry under <typeparamref name="TService"/> if there is one, for a caller that can do without it; never logs.</summary>
    public static bool TryResolve<TService>([MaybeNullWhen(false)] out TService service) where TService : class
    {
        if (_services.TryGetValue(typeof(TService), out var found))
        {
            service = (TService)found;
            return true;
        }
        service = null;
        return false;
    }

    internal sealed class ServiceMap
    {
        public readonly Dictionary<Type, object> Services = new();
    }
}
