/// <summary>What the game asks of the social-network service.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();

    /// <summary>
    /// Starts initialising; <paramref name="onInitComplete"/> is called when that ends, and
    /// <paramref name="onHideGame"/> whenever the service's own interface hides the game (false) or gives it back (true).
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);
}

/// <summary>Stands in for the service on this platform: it sends nothing anywhere and never covers the game.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void ActivateApp() => Activations++;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        IsInitialized = true;
        onInitComplete();
    }
}
