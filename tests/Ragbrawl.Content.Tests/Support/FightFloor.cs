using System.Numerics;
using Ragbrawl.Content.Layers;
using Ragbrawl.Content.Loading;
using Ragbrawl.Engine;
using Ragbrawl.Testing;

namespace Ragbrawl.Content.Tests.Support;

/// <summary>A bare floor for fighters and enemies built on their own, with the shipped tuning registered.</summary>
internal static class FightFloor
{
    public static Configuration.GameConfiguration Lay(TestHost host)
    {
        host.Context.Time.FixedDeltaTime = 0.02f;
        var config = ContentLoader.Load().Configuration;
        Core.DISimple.ServiceLocator.Register(config);
        GameLayers.Declare();
        var floor = new GameObject("Floor") { layer = GameLayers.FloorLayer };
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        host.Scene.Add(floor);
        return config;
    }
}
