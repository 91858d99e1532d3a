using System.Numerics;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Hosting;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Gallery;

/// <summary>
/// Draws every animation state of every character at a few points of its clip into contact sheets, one PNG per
/// character, plus one of the weapons on the fighter and one of what each enemy shows before it acts (a blow's
/// "!", a combination's "!!", a block's shield): what the art looks like without playing a level.
/// </summary>
public static class CharacterGallery
{
    /// <summary>
    /// Pixels of one cell; with 4 frames for each of 2 states, a row is 8 cells or 1200 pixels of
    /// pictures.
    /// </summary>
    private const int CellWidth = 150;
    private const int CellHeight = 190;
    private const int FramesPerState = 4;
    private const int StatesPerRow = 2;

    public static IReadOnlyList<string> Draw(DesktopHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        var animations = CharacterAnimations.Load();
        // The enemies' chasing reads the tuning values when it starts.
        if (Content.Loading.ContentLoader.TryLoad() is { } content && !Core.DISimple.ServiceLocator.IsServiceExist<Configuration.GameConfiguration>())
            Core.DISimple.ServiceLocator.Register(content.Configuration);
        var scene = host.Scene;
        var camera = Stage(scene);
        var written = new List<string>();

        var fighter = FighterBuilder.Build(animations: animations);
        fighter.Weapons.Show("Knife1", "Hummer1");
        written.Add(Sheet(host, camera, fighter.Root, fighter.Animator!, facing: 1f, 1f, Path.Combine(folder, "fighter.png"), "Fighter"));
        foreach (var kind in EnemyKind.All)
        {
            var enemy = kind.Build(animations);
            written.Add(Sheet(host, camera, enemy.Root, enemy.Animator, facing: -1f, kind.Scale, Path.Combine(folder, $"enemy-{kind.Name.ToLowerInvariant()}.png"), $"Enemy: {kind.Name}"));
        }
        written.Add(Weapons(host, camera, fighter, Path.Combine(folder, "weapons.png")));
        written.Add(Cues(host, camera, animations, Path.Combine(folder, "enemy-cues.png")));
        written.Add(Lineup(host, camera, fighter, animations, Path.Combine(folder, "lineup.png")));
        return written;
    }

    private static Camera Stage(Scene scene)
    {
        // The tag marks this object as the main camera; the Camera is also returned, because each
        // picture moves it.
        var cameraObject = new GameObject("MainCamera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 34f;
        camera.backgroundColor = Color.FromHex("#9CC3E6");
        scene.Add(cameraObject);

        var sun = new GameObject("Sun");
        var key = sun.AddComponent<Light>();
        key.color = Color.FromHex("#FFF1DC");
        key.intensity = 0.95f;
        sun.transform.rotation = Rotation.Euler(45f, 30f, 0f);
        scene.Add(sun);
        var sky = new GameObject("Sky");
        var ambient = sky.AddComponent<Light>();
        ambient.type = LightType.Ambient;
        ambient.color = Color.FromHex("#B4C2DE");
        ambient.intensity = 0.5f;
        scene.Add(sky);

        var floor = new GameObject("Floor");
        var r = floor.AddComponent<MeshRenderer>();
        r.primitive = PrimitiveType.Plane;
        r.material = new Material("Floor") { color = Color.FromHex("#7D9A68") };
        r.castShadows = false;
        // Far larger than any figure, so that the floor fills the ground behind it in the
        // pictures.
        floor.transform.localScale = new Vector3(200f, 1f, 40f);
        scene.Add(floor);
        return camera;
    }

    /// <summary>Looks at a figure of the given size from the player's side, a little from the front.</summary>
    private static void Frame(Camera camera, Vector3 at, float size, float facing)
    {
        // Aims at 0.95 of the size above the ground, and scales the camera's offset by the same
        // size, so a figure twice as large is seen from twice as far and fills about the same part
        // of the cell.
        var target = at + new Vector3(0f, 0.95f * size, 0f);
        camera.transform.position = target + new Vector3(-0.9f * facing * size, 0.55f * size, -4.3f * size);
        camera.transform.LookAt(target);
    }

    /// <summary>
    /// Plays each state of the template's controller on a temporary copy, four cells to a state,
    /// and saves the sheet. The template must have a controller and an Animator on its root. The
    /// size only sets the framing; it does not scale the copy.
    /// </summary>
    private static string Sheet(DesktopHost host, Camera camera, GameObject template, Animator templateAnimator, float facing, float size, string path, string title)
    {
        var controller = templateAnimator.controller!;
        var states = controller.States;
        // Rounds up, so an odd last state still gets a row: 5 states make (5 + 1) / 2 = 3 rows.
        int rows = (states.Count + StatesPerRow - 1) / StatesPerRow;
        // A quarter turn to the side: facing 1 gives +90 degrees, facing -1 gives -90.
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Rotation.Euler(0f, 90f * facing, 0f));
        var animator = copy.GetComponent<Animator>()!;
        // Strikes and jumps travel: frame the figure a little ahead of its root.
        Frame(camera, new Vector3(0.5f * facing * size, 0f, 0f), size * 1.15f, facing);
        using var sheet = new ContactSheet(StatesPerRow * FramesPerState, rows, CellWidth, CellHeight, title);
        for (int s = 0; s < states.Count; s++)
        {
            var state = states[s];
            for (int f = 0; f < FramesPerState; f++)
            {
                // A loop is sampled at 0, 0.25, 0.5 and 0.75, leaving out 1 because it repeats 0.
                // Other clips are sampled at 0, 0.32, 0.65 and 0.97, which shows the ending while
                // stopping just short of the clip's end.
                float t = state.Loop ? f / (float)FramesPerState : f / (FramesPerState - 1f) * 0.97f;
                copy.transform.position = RootMotion(state, t, facing);
                animator.Play(state.Name, t);
                // A zero-length frame lets the scene take up the new pose without moving the
                // animation past t.
                host.Advance(0f);
                // Even states fill columns 0 to 3 and odd ones 4 to 7: state 3, frame 2 lands in
                // column 6 of row 1. The first cell carries the state's name, the others their
                // time.
                host.DrawInto(sheet, (s % StatesPerRow) * FramesPerState + f, s / StatesPerRow, f == 0 ? state.Name : $"{t:0.00}");
            }
        }
        sheet.Save(path);
        EngineObject.Destroy(copy);
        // Runs a frame after the destroy, so the copy is out of the scene before the next sheet is
        // drawn.
        host.Advance(0f);
        return path;
    }

    /// <summary>
    /// Where the game has moved the root at this point of a state: a jump attack is played while the fight system
    /// lifts and carries the fighter, and its clip counts on that (it brings the body back down under the raised root).
    /// </summary>
    private static Vector3 RootMotion(AnimatorState state, float normalizedTime, float facing)
    {
        // Other states, and those without a clip, are drawn with the root at the origin.
        if (!state.Name.StartsWith("JumpAttack", StringComparison.Ordinal) || state.Clip is null) return Vector3.Zero;
        // Turns the clip's normalized time into seconds and then into a share of the jump, held at
        // 1 once the jump's duration has passed. Halfway through the jump the root has gone half
        // the distance and half the height.
        float done = Math.Min(1f, normalizedTime * state.Clip.length / Core.Gameplay.PlayerFightSystem.JumpDuration);
        return new Vector3(facing * Core.Gameplay.PlayerFightSystem.JumpDistance * done, Core.Gameplay.PlayerFightSystem.JumpHeight * done, 0f);
    }

    private static string Weapons(DesktopHost host, Camera camera, FighterTemplate fighter, string path)
    {
        // One column per weapon, hands first; each pair has just one side set, and the code below
        // tells a hand weapon from a leg weapon by which side is null.
        var all = WeaponModels.Hands.Select(h => ((string?)h.Id, (string?)null)).Concat(WeaponModels.Legs.Select(l => ((string?)null, (string?)l.Id))).ToList();
        using var sheet = new ContactSheet(all.Count, 2, CellWidth, CellHeight, "Weapons: held, then attacking");
        var copy = EngineObject.Instantiate(fighter.Root, Vector3.Zero, Rotation.Euler(0f, 90f, 0f));
        var animator = copy.GetComponent<Animator>()!;
        // Each Animator below the body's own is taken as a weapon. Inactive ones must be included,
        // since a weapon that is hidden now is switched on in a later column.
        var weapons = copy.GetComponentsInChildren<Animator>(includeInactive: true).Where(a => a != animator).ToList();
        Frame(camera, new Vector3(0.2f, 0f, 0f), 0.9f, 1f);
        for (int i = 0; i < all.Count; i++)
        {
            var (hand, leg) = all[i];
            // Matches object names to weapon ids, so just the column's weapon shows; this comes
            // before Play, which goes only to active weapons.
            foreach (var w in weapons) w.gameObject.SetActive(w.name == hand || w.name == leg);
            for (int row = 0; row < 2; row++)
            {
                // The body holds the same pose in both rows, so only the weapon's own animation
                // differs.
                animator.Play(hand is not null ? "Pose1" : "Pose8", 0.5f);
                foreach (var w in weapons.Where(w => w.gameObject.activeSelf)) w.Play(row == 0 ? "Null" : "Attack", 0.3f);
                host.Advance(0f);
                host.DrawInto(sheet, i, row, row == 0 ? (hand ?? leg) : "Attack");
            }
        }
        sheet.Save(path);
        EngineObject.Destroy(copy);
        host.Advance(0f);
        return path;
    }

    // What an enemy shows before it acts, each played on its telegraph as a fight plays it: the handles just up, so
    // a blow may wind up but none is let go in the first move, and each look holds where it is drawn.
    // The last is a blow met by the block: the counter winds up behind it.
    private static readonly (string Caption, Core.Gameplay.BlowPace Pace, bool BlockMet)[] s_cues =
    [
        ("blow coming: !", default, false),
        ("combination: !!", new(0f, 0f, Blocks: 0f, Combos: 1f), false),
        ("block up", new(0f, 0f, Blocks: 1f, Combos: 0f), false),
        ("counter behind the block", new(0f, 0f, Blocks: 1f, Combos: 0f), true),
    ];

    private static string Cues(DesktopHost host, Camera camera, CharacterAnimations animations, string path)
    {
        var kinds = EnemyKind.All.Where(k => k != EnemyKind.Rookie).ToList();
        using var sheet = new ContactSheet(s_cues.Length, kinds.Count, CellWidth + 40, CellHeight + 30, "Enemies: what each shows before it acts");
        for (int row = 0; row < kinds.Count; row++)
        {
            var kind = kinds[row];
            for (int column = 0; column < s_cues.Length; column++)
            {
                var enemy = EngineObject.Instantiate(kind.Build(animations).Root, Vector3.Zero, Rotation.Euler(0f, -90f, 0f));
                var telegraph = enemy.GetComponent<Core.Gameplay.EnemyBlowTelegraph>()!;
                var life = enemy.GetComponent<Core.Gameplay.EnemyLifeSystem>()!;
                host.Advance(0f);
                life.AttackPosibility(true);
                telegraph.SetPace(s_cues[column].Pace);
                Core.Gameplay.FightPace.Current.HandlesShown(Ragbrawl.Engine.Time.PlayTime);
                enemy.GetComponent<Animator>()!.Play("Pose2");
                for (int frame = 0; frame < 20; frame++)
                {
                    if (frame == 5 && s_cues[column].BlockMet) life.TurnAside(null);
                    host.Advance(1f / 60f);
                }
                Frame(camera, new Vector3(-0.3f * kind.Scale, 0.25f * kind.Scale, 0f), kind.Scale * 1.3f, -1f);
                host.DrawInto(sheet, column, row, column == 0 ? $"{kind.Name}: {s_cues[column].Caption}" : s_cues[column].Caption);
                EngineObject.Destroy(enemy);
                host.Advance(0f);
            }
        }
        Core.Gameplay.FightPace.Current.HandlesHidden();
        sheet.Save(path);
        return path;
    }

    /// <summary>The fighter and every enemy look side by side in a fight stance (a kind that only plays otherwise, looking like another, once): the picture for the README.</summary>
    private static string Lineup(DesktopHost host, Camera camera, FighterTemplate fighter, CharacterAnimations animations, string path)
    {
        using var sheet = new ContactSheet(1, 1, 900, 420);
        var made = new List<GameObject>();
        var f = EngineObject.Instantiate(fighter.Root, new Vector3(-1.6f, 0f, 0f), Rotation.Euler(0f, 90f, 0f));
        f.GetComponent<Animator>()!.Play("Pose1", 0.5f);
        made.Add(f);
        float x = 0.3f, last = x;
        foreach (var kind in EnemyKind.All.DistinctBy(k => k.Look))
        {
            var e = EngineObject.Instantiate(kind.Build(animations).Root, new Vector3(x, 0f, 0f), Rotation.Euler(0f, -90f, 0f));
            e.GetComponent<Animator>()!.Play("Standing", 0.3f);
            made.Add(e);
            last = x;
            x += 1.25f * kind.Scale + 0.3f;
        }
        // However many kinds there are, all in the picture: from the middle of the row, as far back as its length
        // needs (three kinds, 5.4 units from the fighter to the last, were framed from 6.2 units).
        float middle = (-1.6f + last) / 2f, back = MathF.Max(6.2f, 6.2f * (last + 1.6f) / 5.4f);
        camera.transform.position = new Vector3(middle, 1.6f, -back);
        camera.transform.LookAt(new Vector3(middle, 0.95f, 0f));
        host.Advance(0f);
        host.DrawInto(sheet, 0, 0);
        sheet.Save(path);
        foreach (var m in made) EngineObject.Destroy(m);
        host.Advance(0f);
        return path;
    }
}
