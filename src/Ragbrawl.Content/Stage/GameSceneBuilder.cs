using System.Numerics;
using Core;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Fight;
using Ragbrawl.Content.Interface;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Stage;

/// <summary>The game's scene as built: every root in the order it goes live, and the parts tests and tools reach for.</summary>
public sealed record GameScene(
    IReadOnlyList<GameObject> Roots,
    ApplicationStart Entry,
    CameraRig Cameras,
    InterfaceLayout Interface,
    AssemblyMachine Assembly,
    GameObject FightPlane);

/// <summary>
/// Builds the one scene the game runs in: lights, the two cameras with their points, the fight plane the drag
/// rays land on, the hit dispatcher, the analytics start-up, the interface, the assembly machine in its
/// workshop, and last the entry component holding the tuning values, the catalogue and the assembly view.
/// The levels themselves come from the catalogue, one at a time.
/// </summary>
public static class GameSceneBuilder
{
    public const string EntryName = "ApplicationStart";

    /// <summary>The fight plane covers every level's length and every height a limb is dragged to.</summary>
    public static readonly Vector2 FightPlaneSize = new(240f, 40f);
    public static readonly Vector3 FightPlaneCenter = new(90f, 5f, 0f);

    /// <summary>Builds the scene and puts it live in <paramref name="scene"/>; its first frame shows the lobby.</summary>
    public static GameScene AddTo(Ragbrawl.Engine.Scene scene, GameContent content, WeaponModelFactory? weapons = null)
    {
        var built = Build(content, weapons);
        foreach (var root in built.Roots) scene.Add(root);
        return built;
    }

    /// <summary>Builds the scene as detached trees, in the order they must go live (views before the entry).</summary>
    public static GameScene Build(GameContent content, WeaponModelFactory? weapons = null)
    {
        GameLayers.Declare();
        var roots = new List<GameObject>();

        roots.Add(BuildLights());
        var assembly = AssemblyMachineBuilder.Build(weapons ?? ShownWeapon);
        var cameras = CameraRigBuilder.Build(assembly.CameraPosition, assembly.CameraTarget, Color.FromHex("#141838"));
        roots.Add(cameras.Root);
        var plane = FightPlane.Build(FightPlaneSize, FightPlaneCenter);
        roots.Add(plane);

        var dispatcher = new GameObject("CollisionManager");
        dispatcher.AddComponent<CollisionManager>();
        roots.Add(dispatcher);

        var analytics = new GameObject("Analytics");
        analytics.AddComponent<FacebookAnalytics>();
        analytics.AddComponent<FirebaseAnalytics>();
        roots.Add(analytics);

        var shop = Shop.ShopCatalogueBuilder.Build(content.Configuration);
        var ui = InterfaceLayoutBuilder.Build(cameras.Main, shop);
        // The screens' canvas learns the main camera when it is created.
        var screens = ui.Root.transform.Find("Screens");
        if (screens?.GetComponent<Ragbrawl.Engine.UI.Canvas>() is { } canvas)
            ui.Root.AddComponent<CameraLinker>().Wire(new CameraLinker.Wiring { Canvas = canvas });
        LobbyStage.Link(cameras, assembly, ui);
        roots.Add(ui.Root);
        roots.Add(FeedbackBuilder.Build(ui));
        roots.Add(assembly.Root);
        roots.Add(ReplayRigBuilder.Build());

        var entryObject = new GameObject(EntryName);
        var entry = entryObject.AddComponent<ApplicationStart>();
        entry.Wire(new ApplicationStart.Wiring
        {
            GameConfiguration = content.Configuration,
            ResourceHolder = content.Catalogue,
            PlayerAssambleView = assembly.View,
            Challenge = content.Challenge,
            ShopCatalogue = shop,
        });
        roots.Add(entryObject);

        return new GameScene(roots, entry, cameras, ui, assembly, plane);
    }

    private static GameObject BuildLights()
    {
        var root = new GameObject("Lights");
        var sun = new GameObject("Sun", root.transform);
        var key = sun.AddComponent<Light>();
        key.color = Color.FromHex("#FFF1DC");
        key.intensity = 0.95f;
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        var sky = new GameObject("Sky light", root.transform);
        var ambient = sky.AddComponent<Light>();
        ambient.type = LightType.Ambient;
        ambient.color = Color.FromHex("#A9B8D6");
        ambient.intensity = 0.5f;
        return root;
    }

    /// <summary>The weapons' own models, without colliders: on a stand they only show.</summary>
    public static GameObject ShownWeapon(string weapon, bool onHand, Transform parent)
    {
        return WeaponModels.Build(WeaponModels.Plan(weapon, onHand), parent, CharacterAnimations.Load(), colliders: false).Model;
    }
}
