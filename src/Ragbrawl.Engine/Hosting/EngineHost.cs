namespace Ragbrawl.Engine.Hosting;

/// <summary>
/// What every host shares: it owns one engine context and runs its frames. A host supplies only the clock,
/// the input, the drawing and the screen size.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private bool _quit;
    private readonly string? _ownFolder;

    protected EngineHost(HostOptions options)
    {
        Options = options;
        // A host not told where the files go keeps them in a folder of its own, gone with the host: a test or
        // a tool never writes into a player's data folder by accident. The game names the user's folder.
        _ownFolder = string.IsNullOrWhiteSpace(options.DataDirectory) ? Directory.CreateTempSubdirectory("ragbrawl-host-").FullName : null;
        Context = new EngineContext(options.Seed)
        {
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            ApplicationName = options.ApplicationName,
            DataDirectory = options.DataDirectory ?? _ownFolder,
        };
        foreach (var sink in options.LogSinks) Context.Logs.AddSink(sink);
        EngineContext.MakeCurrent(Context);
    }

    public HostOptions Options { get; }

    /// <summary>The folder of this run's persistent files (stores, logs, screenshots).</summary>
    public string DataFolder => Storage.DataFolder.Of(Context);

    /// <summary>True when the data folder is the host's own, removed when it goes.</summary>
    public bool OwnsDataFolder => _ownFolder is not null;

    public EngineContext Context { get; }

    public Scene Scene => Context.Scene;

    public bool HasQuit => _quit;

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds with this host's context current.</summary>
    protected void RunFrame(float unscaledDeltaTime)
    {
        if (_quit) throw new InvalidOperationException("the application has quit");
        EngineContext.MakeCurrent(Context);
        Context.Loop.RunFrame(unscaledDeltaTime);
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public void Pause(bool paused)
    {
        EngineContext.MakeCurrent(Context);
        Context.Scene.NotifyPause(paused);
        ApplicationEvents.RaisePaused(Context, paused);
    }

    /// <summary>The application quits: behaviours hear it, then modules flush what they keep (the store).</summary>
    public void Quit()
    {
        if (_quit) return;
        EngineContext.MakeCurrent(Context);
        Context.Scene.NotifyQuit();
        ApplicationEvents.RaiseQuit(Context);
        _quit = true;
    }

    public virtual void Dispose()
    {
        Context.DisposeModules();
        if (ReferenceEquals(EngineContext.CurrentOrNull, Context)) EngineContext.MakeCurrent(null);
        if (_ownFolder is not null) DeleteOwnFolder(_ownFolder);
        GC.SuppressFinalize(this);
    }

    private static void DeleteOwnFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open (a log a sink keeps): the temporary folder is the system's to clear.
        }
    }
}

/// <summary>Application notifications for engine modules (behaviours get them as lifecycle calls).</summary>
public sealed class ApplicationEvents
{
    public event Action<bool>? Paused;

    /// <summary>After every behaviour's quit call; the store flushes here.</summary>
    public event Action? Quitting;

    internal static void RaisePaused(EngineContext context, bool paused) => context.Peek<ApplicationEvents>()?.Paused?.Invoke(paused);

    internal static void RaiseQuit(EngineContext context) => context.Peek<ApplicationEvents>()?.Quitting?.Invoke();
}
