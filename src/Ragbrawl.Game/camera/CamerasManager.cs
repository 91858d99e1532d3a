using Core;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>The scene's cameras by their object's name; switches which one renders.</summary>
public sealed class CamerasManager : Behaviour
{
    public enum Cameras
    {
        MainCamera = 0,
        LobbyCamera = 1,
    }

    /// <summary>The cameras it switches between.</summary>
    public sealed record Wiring
    {
        /// <summary>Every camera the manager controls, in authored order.</summary>
        public List<Camera> Cameras { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<Camera> _cameras => Wired.Cameras;

    private readonly Dictionary<string, Camera> _cameraDictionary = new(StringComparer.Ordinal);

    /// <summary>The instance the static operations use: the first one created.</summary>
    internal static CamerasManager? _camerasManagerSingleton => ContextSingleton<CamerasManager>.Instance;

    protected override void Awake()
    {
        ContextSingleton<CamerasManager>.Offer(this);
        foreach (var camera in _cameras)
        {
            if (camera is null) continue;
            string key = camera.gameObject.name;
            // A second camera with a taken name would be unreachable; say so and keep the first.
            if (!_cameraDictionary.TryAdd(key, camera))
                Log.Error("Camera " + key + " is registered twice; the first one is kept");
        }
    }

    /// <summary>Switches every registered camera off, then the named one on.</summary>
    public static void SwitchCameraTo(Cameras camera)
    {
        var manager = _camerasManagerSingleton;
        if (manager is null)
        {
            Log.Error("CamerasManager did not exist");
            return;
        }
        string key = camera.ToString();
        // Looked up first: a missing camera must not leave the screen without any camera at all.
        if (!manager._cameraDictionary.TryGetValue(key, out var chosen))
        {
            Log.Error("Camera " + key + " did not exist");
            return;
        }
        foreach (var registered in manager._cameraDictionary.Values) registered.enabled = false;
        chosen.enabled = true;
    }

    /// <summary>The first camera, in authored order, whose object carries the member's name; none if no camera does.</summary>
    public static Camera? GetCamera(Cameras cameraType)
    {
        var manager = _camerasManagerSingleton;
        if (manager is null) return null;
        string key = cameraType.ToString();
        foreach (var camera in manager._cameras)
            if (camera is not null && camera.gameObject.name == key) return camera;
        return null;
    }
}
