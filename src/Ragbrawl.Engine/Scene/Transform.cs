using System.Numerics;
using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the tree of objects.
/// World values are cached and recomputed when this or an ancestor changes. Axes follow the usual component
/// engines: left-handed, +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform : Component
{
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.Identity;
    internal Vector3 _localScale = Vector3.One;

    private Transform? _parent;
    [NotCloned] internal readonly List<Transform> _children = new(2);

    private bool _dirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private int _changeStamp;

    /// <summary>An interface element lives on this object or below it: its scale, parent and sibling order change the interface's layout.</summary>
    [NotCloned] internal bool _inInterface;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> children => _children;

    /// <summary>
    /// Grows whenever this transform's world pose changes (its own write or an ancestor's) after it was last read:
    /// the physics module spots teleports by it, and whatever follows a pose can tell that it did not move. Read
    /// the pose before taking the stamp, so that a later move above is sure to bump it.
    /// </summary>
    public int ChangeStamp => _changeStamp;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_inInterface && value != _localScale) InterfaceChanged();
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _position; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform scales would make.</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        SetLocalFromWorld(worldPosition, worldRotation);
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        Refresh();
        return _position + Vector3.Transform(point * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Refresh();
        return SafeDivide(Vector3.Transform(point - _position, Quaternion.Conjugate(_rotation)), _lossyScale);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Conjugate(rotation));

    public Vector3 TransformVector(Vector3 vector)
    {
        Refresh();
        return Vector3.Transform(vector * _lossyScale, _rotation);
    }

    public void Translate(Vector3 translation, bool inWorldSpace = false) =>
        position += inWorldSpace ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var delta = Rotation.Euler(eulerDegrees);
        if (inWorldSpace) rotation = delta * rotation;
        else localRotation = _localRotation * delta;
    }

    /// <summary>Turns so that forward points at <paramref name="worldPosition"/>, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the top), keeping its world pose or its local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"cannot parent '{name}' under its own descendant");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        if (_inInterface || (newParent?._inInterface ?? false) || (_parent?._inInterface ?? false)) InterfaceChanged();
        var oldScene = gameObject._scene;
        var newScene = newParent?.gameObject._scene;
        if (oldScene is not null && _parent is null) oldScene.RemoveRoot(gameObject);
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                _localScale = SafeDivide(worldScale, newParent.lossyScale);
            }
        }
        MarkDirty();

        if (newParent is null)
        {
            // Leaving a parent keeps the object in its scene, as a root.
            oldScene?.AddRootInternal(gameObject);
        }
        else if (newScene is not null && oldScene is null)
        {
            newScene.Adopt(gameObject);
        }
        else if (newScene is null && oldScene is not null)
        {
            throw new InvalidOperationException($"cannot move live object '{name}' under template '{newParent.name}'");
        }
        if (_inInterface) newParent?.MarkInInterface();
        gameObject._scene?.Lifecycle.RefreshActivation(gameObject);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject._scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        if (_inInterface) InterfaceChanged();
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a slash-separated path of names ("Hips/Spine/Head"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>A descendant at any depth with this name, depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var child in _children)
        {
            if (child.gameObject.name == childName) return child;
            var found = child.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Sets the world pose without marking it as a game write; the physics module writes bodies back this way.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 worldPosition, Quaternion worldRotation) =>
        SetPositionAndRotation(worldPosition, worldRotation);

    /// <summary>The local position and rotation exactly as stored, to be put back with <see cref="RestoreLocalPose"/>.</summary>
    public LocalPose localPose => new(_localPosition, _localRotation);

    /// <summary>
    /// Shows the object at a world pose for a picture only (a replay): nothing that watches for moves (bodies,
    /// colliders) is told. Put the pose back with <see cref="RestoreLocalPose"/> before anything steps again.
    /// </summary>
    public void ShowWorldPose(Vector3 worldPosition, Quaternion worldRotation)
    {
        SetLocalFromWorld(worldPosition, worldRotation);
        MarkDirtyQuietly();
    }

    /// <summary>
    /// Puts back a local pose taken from <see cref="localPose"/>, bit for bit and as quietly as
    /// <see cref="ShowWorldPose"/>: the objects below are brought up to date again, so a later move above them is
    /// seen as before.
    /// </summary>
    public void RestoreLocalPose(in LocalPose pose)
    {
        _localPosition = pose.Position;
        _localRotation = pose.Rotation;
        MarkDirtyQuietly();
        RefreshTree();
    }

    /// <summary>Links a child while a clone is being built; no lifecycle, no pose change.</summary>
    internal void AppendChildWhileCloning(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    // The local pose that puts this object at a world pose under its parent now; the caller marks the change.
    private void SetLocalFromWorld(Vector3 worldPosition, Quaternion worldRotation)
    {
        var q = Quaternion.Normalize(worldRotation);
        if (_parent is null)
        {
            _localPosition = worldPosition;
            _localRotation = q;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(worldPosition);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * q);
        }
    }

    internal void MarkInInterface()
    {
        for (var t = this; t is not null && !t._inInterface; t = t._parent) t._inInterface = true;
    }

    private void InterfaceChanged()
    {
        if (gameObject._scene is { } scene) scene.Context.Get<UI.UiWorld>().MarkChanged();
    }

    private void MarkDirty()
    {
        _changeStamp++;
        if (_dirty) return;
        _dirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // Like MarkDirty, but the change stamps stay: whoever shows a pose this way takes it back unseen.
    private void MarkDirtyQuietly()
    {
        if (_dirty) return;
        _dirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyQuietly();
    }

    private void RefreshTree()
    {
        Refresh();
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].RefreshTree();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _position = _parent._position + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._rotation);
        }
        _dirty = false;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);
}

/// <summary>A transform's local position and rotation, as stored.</summary>
public readonly record struct LocalPose(Vector3 Position, Quaternion Rotation);
