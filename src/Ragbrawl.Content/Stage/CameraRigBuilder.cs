using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Stage;

/// <summary>The two cameras, their manager and the named camera points, built as one detached tree.</summary>
public sealed record CameraRig(GameObject Root, Camera Main, Camera Lobby, CameraFollow Follow, CinematicCameraData Points);

/// <summary>
/// Builds the camera rig. The points hang from a node at the origin without rotation, so a point's local
/// position is at once the follow offset from the fighter's hips and, for the lobby's first jump, a place.
/// The fight is seen from the front, a little above the hips and towards the enemy, so both fighters and the
/// dragged limbs fit the narrow portrait view.
/// </summary>
public static class CameraRigBuilder
{
    public const string RootName = "Cameras";
    public const string MainCameraName = nameof(CamerasManager.Cameras.MainCamera);
    public const string LobbyCameraName = nameof(CamerasManager.Cameras.LobbyCamera);
    public const string PointsName = "CameraPoints";
    public const string DefaultPoint = "Default";
    public const string DefaultInversePoint = "DefaultInverse";
    public const string VictoryPoint = "Victory";

    public const float FieldOfView = 50f;

    /// <summary>The fight view: behind the fight plane, looking along +Z, shifted towards the enemy's side.</summary>
    public static readonly Vector3 DefaultOffset = new(1.1f, 1.25f, -8.6f);
    public static readonly Vector3 DefaultInverseOffset = new(-1.1f, 1.25f, -8.6f);
    public const float FightPitch = 5f;

    /// <summary>The win view: close, from the fighter's front right, looking at its chest.</summary>
    public static readonly Vector3 VictoryOffset = new(1.6f, 0.7f, -4.6f);

    public static readonly Color Sky = Color.FromHex("#8EC5E8");

    /// <summary>
    /// The rig with the lobby camera placed by <paramref name="lobbyPosition"/> and looking at
    /// <paramref name="lobbyTarget"/>; the main camera starts off, the lobby camera on.
    /// </summary>
    public static CameraRig Build(Vector3 lobbyPosition, Vector3 lobbyTarget, Color lobbyBackground)
    {
        var root = new GameObject(RootName);

        var mainObject = new GameObject(MainCameraName, root.transform) { tag = Camera.MainCameraTag };
        var main = mainObject.AddComponent<Camera>();
        main.fieldOfView = FieldOfView;
        main.backgroundColor = Sky;
        main.nearClipPlane = 0.1f;
        main.farClipPlane = 300f;
        mainObject.transform.SetPositionAndRotation(DefaultOffset, Rotation.Euler(FightPitch, 0f, 0f));
        var follow = mainObject.AddComponent<CameraFollow>();
        // Under ragdoll control the fighter and its enemy stay in view together.
        var framing = mainObject.AddComponent<Core.Gameplay.FightFraming>();
        framing.Wire(new Core.Gameplay.FightFraming.Wiring { Camera = main, Follow = follow });

        var lobbyObject = new GameObject(LobbyCameraName, root.transform);
        var lobby = lobbyObject.AddComponent<Camera>();
        lobby.fieldOfView = FieldOfView;
        lobby.backgroundColor = lobbyBackground;
        lobby.nearClipPlane = 0.1f;
        lobby.farClipPlane = 100f;
        lobbyObject.transform.position = lobbyPosition;
        lobbyObject.transform.LookAt(lobbyTarget);
        main.enabled = false;

        var manager = root.AddComponent<CamerasManager>();
        manager.Wire(new CamerasManager.Wiring { Cameras = [main, lobby] });

        var pointsObject = new GameObject(PointsName, root.transform);
        var points = pointsObject.AddComponent<CinematicCameraData>();
        var fight = Rotation.Euler(FightPitch, 0f, 0f);
        points.Wire(new CinematicCameraData.Wiring
        {
            CameraPoints =
            [
                Point(pointsObject.transform, DefaultPoint, DefaultOffset, fight),
                Point(pointsObject.transform, DefaultInversePoint, DefaultInverseOffset, fight),
                // Looks back at a spot just above the hips.
                Point(pointsObject.transform, VictoryPoint, VictoryOffset, Rotation.LookRotation(new Vector3(0f, 0.3f, 0f) - VictoryOffset)),
            ],
        });
        return new CameraRig(root, main, lobby, follow, points);
    }

    private static Transform Point(Transform parent, string name, Vector3 offset, Quaternion rotation)
    {
        var go = new GameObject(name, parent);
        go.transform.SetLocalPositionAndRotation(offset, rotation);
        return go.transform;
    }
}
