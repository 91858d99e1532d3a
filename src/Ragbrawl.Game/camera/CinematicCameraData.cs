using Core;
using Ragbrawl.Engine;

/// <summary>
/// Named camera points: a point's local position is the camera's offset from its target, its local rotation
/// the camera's rotation. The one created last answers <see cref="GetCameraData"/>.
/// </summary>
public sealed class CinematicCameraData : Behaviour
{
    /// <summary>The points the camera takes, in order.</summary>
    public sealed record Wiring
    {
        public List<Transform> CameraPoints { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<Transform> _cameraPoints => Wired.CameraPoints;

    internal static CinematicCameraData? _cinematicCameraData => ContextSingleton<CinematicCameraData>.Instance;

    protected override void Awake() => ContextSingleton<CinematicCameraData>.Set(this);

    /// <summary>The current instance's point of that name, its own node when no point has it; none without an instance.</summary>
    public static Transform? GetCameraData(string name)
    {
        var data = _cinematicCameraData;
        if (data is null)
        {
            Log.Error("CinematicCameraData did not exist");
            return null;
        }
        return data.GetCameraPoint(name);
    }

    private Transform GetCameraPoint(string pointName)
    {
        foreach (var point in _cameraPoints)
            if (point is not null && string.Equals(point.gameObject.name, pointName, StringComparison.Ordinal)) return point;
        return transform;
    }
}
