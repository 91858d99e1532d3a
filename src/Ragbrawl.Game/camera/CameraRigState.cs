/// <summary>The rig's run-wide instances, kept in the engine context so every run starts with none.</summary>
internal sealed class CameraRigState
{
    public CamerasManager? Manager;
    public CinematicCameraData? CameraData;
}
