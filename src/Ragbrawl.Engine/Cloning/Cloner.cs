/*
 * Copies a GameObject tree in two passes that share one CloneMap. CopyTree first makes the objects
 * and components and records each original with its copy; then CopyFields fills the components
 * from the collected pairs. The order matters: a field may point anywhere in the tree, and
 * Translate hands back the original object when no copy is recorded yet.
 */
namespace Ragbrawl.Engine.Cloning;

/// <summary>Deep-copies an object tree by the clone rules. The copy is detached: placing it is the scene's job.</summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject original)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Source, Component Copy)>(32);
        var copy = CopyTree(original, map, pairs);
        foreach (var (source, target) in pairs)
            TypeCloneInfo.ForComponent(source.GetType()).CopyFields(source, target, map);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name)
        {
            tag = source.tag,
            layer = source.layer,
            _activeSelf = source._activeSelf,
        };
        map.Add(source, copy);
        map.Add(source.transform, copy.transform);
        pairs.Add((source.transform, copy.transform));
        var components = source._components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // The new GameObject already brings its own transform, which was mapped and paired
            // above.
            if (component is Transform) continue;
            var made = (Component)TypeCloneInfo.ForComponent(component.GetType()).Create();
            // CopyFields stops below Behaviour, so the enabled flag is not among the copied fields
            // and is carried over here.
            if (component is Behaviour sb && made is Behaviour mb) mb.SetEnabledSilently(sb.enabled);
            made.AttachTo(copy);
            copy._components.Add(made);
            map.Add(component, made);
            pairs.Add((component, made));
        }
        var children = source.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var childCopy = CopyTree(children[i].gameObject, map, pairs);
            copy.transform.AppendChildWhileCloning(childCopy.transform);
        }
        return copy;
    }
}
