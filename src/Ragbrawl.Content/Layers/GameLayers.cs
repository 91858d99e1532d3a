using Ragbrawl.Engine;

namespace Ragbrawl.Content.Layers;

/// <summary>
/// The physics layers the game's code and templates name. Declared once per run before anything is built; the
/// fight plane only catches the drag rays, so it collides with nothing.
/// </summary>
public static class GameLayers
{
    public const string Default = "Default";
    public const string PlayerAttack = "PlayerAttack";
    public const string EnemyAttack = "EnemyAttack";
    public const string Floor = "Floor";
    public const string InteractivePanel = "InteractivePanel";

    public const int DefaultLayer = 0;
    public const int PlayerAttackLayer = 8;
    public const int EnemyAttackLayer = 9;
    public const int FloorLayer = 10;
    public const int InteractivePanelLayer = 11;

    /// <summary>Names the layers in the current run and sets the collision matrix; calling it again changes nothing.</summary>
    public static void Declare()
    {
        LayerMask.SetLayerName(PlayerAttackLayer, PlayerAttack);
        LayerMask.SetLayerName(EnemyAttackLayer, EnemyAttack);
        LayerMask.SetLayerName(FloorLayer, Floor);
        LayerMask.SetLayerName(InteractivePanelLayer, InteractivePanel);
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
            Physics.IgnoreLayerCollision(InteractivePanelLayer, layer);
    }

    /// <summary>The index of a declared layer; an unknown name is a template fault and says so.</summary>
    public static int IndexOf(string name)
    {
        int layer = LayerMask.NameToLayer(name);
        if (layer < 0) throw new ArgumentException($"no physics layer named '{name}' (declared: {Default}, {PlayerAttack}, {EnemyAttack}, {Floor}, {InteractivePanel})", nameof(name));
        return layer;
    }
}
