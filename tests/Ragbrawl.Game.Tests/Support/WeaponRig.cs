/*
 * Builds the limb weapon sets and the assembly machine that tests work on, and reads back what
 * they show. Hands and Legs follow one pattern: a container object with the set component, then
 * one child model and one descriptor per weapon. Machine calls each of them twice to dress its
 * display fighter, then wires the view to those sets, the stands and the board. Shown reads any
 * such set through its children, while BoardText and RowZ reach into the fields of a view that
 * Machine has already wired.
 */
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Game.Tests.Support;

/// <summary>Small limb weapon sets and an assembly machine, built the way the content builds them.</summary>
internal static class WeaponRig
{
    /// <summary>
    /// The order here is the order of the child models and descriptors, and so of the names Shown
    /// returns.
    /// </summary>
    public static readonly HandParts[] AllHands = [HandParts.Gun1, HandParts.Claws, HandParts.Knife1, HandParts.Hummer3, HandParts.Knife2];
    public static readonly LegsParts[] AllLegs = [LegsParts.Axe1, LegsParts.Gun2, LegsParts.Hummer1, LegsParts.Hummer2];

    /// <summary>A hand set under <paramref name="parent"/> with one model per weapon, named after it.</summary>
    public static PlayerHandsDescriptor Hands(GameObject parent, string name, params HandParts[] parts)
    {
        var go = new GameObject(name, parent.transform);
        var set = go.AddComponent<PlayerHandsDescriptor>();
        // No parts given means the full list, so a call cannot build an empty set: Hands(parent,
        // "LeftHand") makes five models.
        foreach (var part in parts.Length == 0 ? AllHands : parts)
        {
            var model = new GameObject(part.ToString(), go.transform);
            // Model and descriptor are made in the same pass, so handObject is the child that
            // Shown reports under the part's name. Gun1 alone is ranged, with a fire rate of 4;
            // the others are melee with 0.
            set._handDescriptors.Add(new HandDescriptor
            {
                handPart = part,
                handObject = model,
                weaponType = part == HandParts.Gun1 ? PlayerWeaponSystem.WeaponType.Range : PlayerWeaponSystem.WeaponType.Melee,
                fireRate = part == HandParts.Gun1 ? 4f : 0f,
            });
        }
        return set;
    }

    /// <summary>
    /// Works as Hands does, with Gun2 as the only ranged part and no fire rate set.
    /// </summary>
    public static PlayerLegsDescriptor Legs(GameObject parent, string name, params LegsParts[] parts)
    {
        var go = new GameObject(name, parent.transform);
        var set = go.AddComponent<PlayerLegsDescriptor>();
        foreach (var part in parts.Length == 0 ? AllLegs : parts)
        {
            var model = new GameObject(part.ToString(), go.transform);
            set._legsDescriptors.Add(new LegDescriptor
            {
                legPart = part,
                legObject = model,
                weaponType = part == LegsParts.Gun2 ? PlayerWeaponSystem.WeaponType.Range : PlayerWeaponSystem.WeaponType.Melee,
            });
        }
        return set;
    }

    /// <summary>The weapon models of a set that are shown.</summary>
    public static string[] Shown(Component set) =>
        set.transform.children.Where(c => c.gameObject.activeSelf).Select(c => c.name).ToArray();

    /// <summary>An assembly machine: the row of stands at Z points 0, 4 and 8, a board, and a display fighter.</summary>
    public static PlayerAssambleView Machine(GameObject root)
    {
        var view = root.AddComponent<PlayerAssambleView>();
        var machine = new GameObject("AssamblingMachine", root.transform);
        var stands = new GameObject("AllStands", machine.transform);
        var board = new GameObject("Board", machine.transform);
        var boardView = board.AddComponent<AssamblingBoardView>();
        // The text sits on the board object itself and is wired before the view, since BoardText
        // reads through both.
        boardView.Wire(new AssamblingBoardView.Wiring { BoardText = board.AddComponent<Text>() });
        var display = new GameObject("DisplayFighter", machine.transform);
        view.Wire(new PlayerAssambleView.Wiring
        {
            AssamblingMachine = machine,
            AllStands = stands,
            AssamblingBoardView = boardView,
            PlayerLeftHands = Hands(display, "LeftHand"),
            PlayerRightHands = Hands(display, "RightHand"),
            PlayerLeftLegs = Legs(display, "LeftLeg"),
            PlayerRightLegs = Legs(display, "RightLeg"),
        });
        // Set straight on the field because the wiring above does not carry the stops of the row.
        view._allStandsZMovePoints = [0f, 4f, 8f];
        return view;
    }

    public static string BoardText(PlayerAssambleView view) => view._assamblingBoardView!._boardText!.text;

    /// <summary>
    /// Local to the machine, so moving the machine itself does not change the value.
    /// </summary>
    public static float RowZ(PlayerAssambleView view) => view._allStands!.transform.localPosition.Z;
}
