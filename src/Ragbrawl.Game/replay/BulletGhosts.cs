using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Replay;

/// <summary>
/// Stand-ins that show recorded bullets in a replay: the look of a pooled bullet (its shapes, nothing else: no
/// body, no collider, no behaviour), so a shot that flew seconds ago can be drawn again without touching the pool.
/// Made once, the first time a replay needs them.
/// </summary>
public sealed class BulletGhosts
{
    private readonly List<GameObject> _ghosts = new(ReplayRecorder.BulletSlots);
    private readonly List<MeshRenderer> _scratch = new(8);

    public int Count => _ghosts.Count;

    public bool IsBuilt => _ghosts.Count > 0;

    /// <summary>Builds <paramref name="count"/> copies of <paramref name="bullet"/>'s look under <paramref name="parent"/>, hidden.</summary>
    public void Build(GameObject bullet, Transform parent, int count)
    {
        if (IsBuilt) return;
        _scratch.Clear();
        bullet.GetComponentsInChildren(_scratch, includeInactive: true);
        var root = bullet.transform;
        for (int i = 0; i < count; i++)
        {
            var ghost = new GameObject("ReplayBullet" + i, parent);
            foreach (var source in _scratch)
            {
                var part = ReferenceEquals(source.transform, root) ? ghost : new GameObject(source.gameObject.name, ghost.transform);
                if (!ReferenceEquals(part, ghost))
                    part.transform.SetLocalPositionAndRotation(root.InverseTransformPoint(source.transform.position),
                        Quaternion.Inverse(root.rotation) * source.transform.rotation);
                var r = part.AddComponent<MeshRenderer>();
                r.primitive = source.primitive;
                r.mesh = source.mesh;
                r.material = source.material;
                r.offset = source.offset;
                r.scale = source.scale;
                r.castShadows = source.castShadows;
            }
            ghost.SetActive(false);
            _ghosts.Add(ghost);
        }
        _scratch.Clear();
    }

    /// <summary>Shows the first <paramref name="shown"/> ghosts (placed by <see cref="Place"/>) and hides the rest.</summary>
    public void ShowFirst(int shown)
    {
        for (int i = 0; i < _ghosts.Count; i++)
        {
            bool on = i < shown;
            if (_ghosts[i].activeSelf != on) _ghosts[i].SetActive(on);
        }
    }

    public void Place(int index, Vector3 position, Quaternion rotation) =>
        _ghosts[index].transform.SetPositionAndRotation(position, rotation);

    public void HideAll() => ShowFirst(0);
}
