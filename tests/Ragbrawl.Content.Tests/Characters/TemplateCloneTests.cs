/*
 * Clones template trees and compares each copy with its original by reflection, using rules
 * written out here rather than taken from the cloner. One test goes through the shipped templates,
 * the other through component types filled with sample values. Both hand original and copy to
 * AssertCloned, which first pairs the two trees object by object and then lets Same walk the
 * fields, looking up in that pairing where a reference should now point. Copies are made inactive
 * in the host's scene.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Core.Gameplay;
using Ragbrawl.Content.Catalogue;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Content.Tests.Characters;

/// <summary>
/// Every template the game ships clones with its authored data intact, stated here on its own from the clone
/// rules: references inside the tree go to the copy's counterparts, those outside stay, containers are new and
/// hold the same translated elements, plain records are new copies with equal members, assets are shared.
/// </summary>
public sealed class TemplateCloneTests : IDisposable
{
    /// <summary>
    /// Draws the line for the whole check: only components from this assembly are compared, the
    /// walk up base types stops where it ends, and only its own record classes are sampled.
    /// </summary>
    private static readonly Assembly Game = typeof(PlayerData).Assembly;
    /// <summary>
    /// DeclaredOnly makes each type give just its own members, so callers climb BaseType
    /// themselves. That reaches private members of base classes, which reflection on the derived
    /// type leaves out, and yields no inherited field twice.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The word before the first space selects the branch in Build and the rest is the name looked
    /// up, so a new entry must keep that form.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var names = new TheoryData<string>();
        var registry = TemplateRegistry.Standard();
        foreach (var n in registry.TemplateNames) names.Add("template " + n);
        foreach (var n in registry.EnemyKinds) names.Add("enemy " + n);
        names.Add("display fighter");
        names.Add("levels of the catalogue");
        return names;
    }

    private static IEnumerable<GameObject> Build(string which)
    {
        var registry = TemplateRegistry.Standard();
        // Split at the first space only, so a name that contains spaces stays whole: "enemy Big
        // One" would give "enemy" and "Big One".
        var (kind, name) = (which[..which.IndexOf(' ')], which[(which.IndexOf(' ') + 1)..]);
        switch (kind)
        {
            case "template":
                Assert.True(registry.TryBuildTemplate(name, out var t));
                return [t];
            case "enemy":
                Assert.True(registry.TryBuildEnemy(name, out var e));
                return [e];
            case "display":
                return [DisplayFighterBuilder.Build().Root];
            default:
                return ContentLoader.Load().Catalogue.Levels.Select(l => l.gameObject);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryShippedTemplateClonesWithEveryAuthoredFieldOfTheGamesComponentsIntact(string which)
    {
        foreach (var template in Build(which))
        {
            // An inactive copy: nothing of it runs, so what is compared is what the clone made.
            var copy = _host.Scene.Instantiate(template, null, active: false);
            int compared = AssertCloned(template, copy);
            // A template with nothing to compare would otherwise pass without checking anything.
            Assert.True(compared > 0, $"{which}: '{template.name}' carries none of the game's components");
        }
    }

    [Fact]
    public void EveryComponentTypeOfTheGameKeepsEveryAuthoredValueItIsGiven()
    {
        // GetConstructor with no flags finds public constructors only, so abstract types and those
        // without a public parameterless constructor are left out.
        var types = Game.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null).ToList();
        Assert.NotEmpty(types);
        foreach (var type in types)
        {
            var root = new GameObject("Sample");
            var inside = new GameObject("Inside", root.transform);
            var component = root.AddComponent(type);
            // Has no parent in the sampled tree, so it never enters the pairing and the copy must
            // still point at this very object.
            var outside = new GameObject("Outside");
            // A field whose type Sample cannot make keeps the value the component gave it, and is
            // still compared.
            foreach (var field in AuthoredFields(type))
                if (Sample(field.FieldType, inside, outside) is { } value) field.SetValue(component, value);
            // What a builder hands it goes in through its one call, however it keeps it.
            if (type.GetMethod("Wire") is { } wire && Sample(wire.GetParameters()[0].ParameterType, inside, outside) is { } wiring)
                wire.Invoke(component, [wiring]);
            var copy = _host.Scene.Instantiate(root, null, active: false);
            AssertCloned(root, copy);
        }
    }

    // ---- the rules, stated independently -----------------------------------------------------------------

    private static int AssertCloned(GameObject original, GameObject copy)
    {
        // Keyed by identity, so two distinct objects that call themselves equal cannot share an
        // entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The whole tree is paired before any field is read, because a field may point at an
        // object further down or in a later branch.
        Pair(original, copy, map);
        int compared = 0;
        foreach (var (o, c) in map.ToList())
        {
            if (o is not Component oc || oc.GetType().Assembly != Game) continue;
            foreach (var field in AuthoredFields(oc.GetType()))
            {
                string where = $"{Path(oc.transform)} {oc.GetType().Name}.{field.Name}";
                // Each field starts with an empty visited set, so an object held by two fields is
                // checked under both.
                Same(field.GetValue(oc), field.GetValue(c), map, where, new HashSet<object>(ReferenceEqualityComparer.Instance));
            }
            // Wiring may sit in a private field that AuthoredFields passes over, so it is read
            // back through this property.
            if (oc.GetType().GetProperty("Wired") is { } wired)
                Same(wired.GetValue(oc), wired.GetValue(c), map, $"{Path(oc.transform)} {oc.GetType().Name}.Wired", new HashSet<object>(ReferenceEqualityComparer.Instance));
            compared++;
        }
        return compared;
    }

    /// <summary>
    /// Matches objects by position, component i with component i and child i with child i. The
    /// counts are asserted first, since a missing or extra one would pair the wrong objects or run
    /// past the end.
    /// </summary>
    private static void Pair(GameObject o, GameObject c, Dictionary<object, object> map)
    {
        map[o] = c;
        map[o.transform] = c.transform;
        Assert.Equal(o.components.Count, c.components.Count);
        for (int i = 0; i < o.components.Count; i++)
        {
            Assert.Equal(o.components[i].GetType(), c.components[i].GetType());
            map[o.components[i]] = c.components[i];
        }
        var oc = o.transform.children;
        var cc = c.transform.children;
        Assert.Equal(oc.Count, cc.Count);
        for (int i = 0; i < oc.Count; i++) Pair(oc[i].gameObject, cc[i].gameObject, map);
    }

    /// <summary>Public and internal instance fields and auto-properties of the type and its bases below the engine's own.</summary>
    private static IEnumerable<FieldInfo> AuthoredFields(Type type)
    {
        for (var t = type; t is not null && t.Assembly == Game; t = t.BaseType)
        {
            // The backing field of an auto-property is private and is recognised by its generated
            // name. A property Speed with a public getter lets the field <Speed>k__BackingField
            // through, while an ordinary private field stays out.
            var properties = t.GetProperties(Instance).Where(p => p.GetMethod is { } g && (g.IsPublic || g.IsAssembly || g.IsFamilyOrAssembly))
                .Select(p => $"<{p.Name}>k__BackingField").ToHashSet();
            foreach (var f in t.GetFields(Instance))
            {
                if (f.IsDefined(typeof(NotClonedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsAssembly || f.IsFamilyOrAssembly || properties.Contains(f.Name)) yield return f;
            }
        }
    }

    /// <summary>
    /// The order of the cases matters, as the first that fits decides the rule: null, engine
    /// objects, strings and types, value types, assets, containers, other framework classes, and
    /// finally plain records. The path in where grows with each step down, so a failure names the
    /// exact member.
    /// </summary>
    private static void Same(object? o, object? c, Dictionary<object, object> map, string where, HashSet<object> seen)
    {
        if (o is null)
        {
            Assert.True(c is null, $"{where}: null became {c}");
            return;
        }
        Assert.True(c is not null, $"{where}: lost its value");
        switch (o)
        {
            case EngineObject:
                // An object inside the tree is expected as its counterpart; one that is not in the
                // map is expected as itself.
                var expected = map.GetValueOrDefault(o, o);
                Assert.True(ReferenceEquals(expected, c), $"{where}: points at '{(c as EngineObject)?.name}', not at {(map.ContainsKey(o) ? "the copy's own" : "the same outside")} '{((EngineObject)o).name}'");
                return;
            case string or Type:
                Assert.Equal(o, c);
                return;
        }
        var type = o.GetType();
        // Compared by its own Equals as a whole; references held inside a struct are not looked up
        // in the map.
        if (type.IsValueType)
        {
            Assert.True(o.Equals(c), $"{where}: {o} became {c}");
            return;
        }
        // Tested before containers and records, which must be new objects, whereas an asset must
        // be the same one.
        if (typeof(IAsset).IsAssignableFrom(type) || type.IsDefined(typeof(AssetAttribute), true))
        {
            Assert.True(ReferenceEquals(o, c), $"{where}: the shared {type.Name} was copied");
            return;
        }
        // Stops endless recursion when records or containers refer back to each other.
        if (!seen.Add(o)) return;
        if (o is IDictionary od)
        {
            var cd = (IDictionary)c;
            Assert.False(ReferenceEquals(o, c), $"{where}: the copy shares the dictionary");
            Assert.Equal(od.Count, cd.Count);
            foreach (DictionaryEntry e in od)
            {
                // An engine object used as a key must have become its counterpart in the copy;
                // other keys are looked up unchanged.
                var key = e.Key is EngineObject ? map.GetValueOrDefault(e.Key, e.Key) : e.Key;
                Assert.True(cd.Contains(key), $"{where}: key {e.Key} missing");
                Same(e.Value, cd[key], map, $"{where}[{e.Key}]", seen);
            }
            return;
        }
        // Arrays implement IList too, so they are covered here along with lists.
        if (o is IList ol)
        {
            var cl = (IList)c;
            Assert.False(ReferenceEquals(o, c), $"{where}: the copy shares the {type.Name}");
            Assert.Equal(ol.Count, cl.Count);
            for (int i = 0; i < ol.Count; i++) Same(ol[i], cl[i], map, $"{where}[{i}]", seen);
            return;
        }
        // Must follow the container cases: List and Dictionary also live under System and would
        // otherwise be required to be shared.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            Assert.True(ReferenceEquals(o, c), $"{where}: the framework's {type.Name} was copied");
            return;
        }
        // A plain record: its own copy, member by member.
        Assert.False(ReferenceEquals(o, c), $"{where}: the copy shares the {type.Name} record");
        // Unlike AuthoredFields, this takes private fields as well, and climbs all the way to
        // object.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Instance))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType))
                    Same(f.GetValue(o), f.GetValue(c), map, $"{where}.{f.Name}", seen);
    }

    /// <summary>
    /// Gives a path from the root, such as Sample/Inside, for failure messages.
    /// </summary>
    private static string Path(Transform t) => t.parent is null ? t.name : Path(t.parent) + "/" + t.name;

    // Values unlike any default, and references both inside and outside the tree.
    private static object? Sample(Type type, GameObject inside, GameObject outside)
    {
        if (type == typeof(int)) return 7;
        if (type == typeof(float)) return 2.5f;
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return "sample";
        if (type == typeof(Vector3)) return new Vector3(1f, 2f, 3f);
        if (type == typeof(Vector2)) return new Vector2(4f, 5f);
        // GetValues sorts by unsigned value, so the last one is not zero as long as the enum has a
        // nonzero member.
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().Last();
        // A GameObject field points inside the tree and a Transform field outside it, so both
        // reference rules are exercised.
        if (type == typeof(GameObject)) return inside;
        if (type == typeof(Transform)) return outside.transform;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // When the element type cannot be sampled the list stays empty, yet it must still be a
            // new list in the copy.
            if (Sample(type.GetGenericArguments()[0], inside, outside) is { } item) list.Add(item);
            return list;
        }
        // A record of the game's own (a component's wiring, say): its members sampled in turn.
        if (type.IsClass && type.Assembly == Game && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(IAsset).IsAssignableFrom(type) &&
            type.GetConstructor(Type.EmptyTypes) is { } make)
        {
            var record = make.Invoke(null);
            foreach (var f in type.GetFields(Instance))
                if (Sample(f.FieldType, inside, outside) is { } member) f.SetValue(record, member);
            return record;
        }
        if (type.IsArray && type.GetArrayRank() == 1 && Sample(type.GetElementType()!, inside, outside) is { } element)
        {
            // The second slot keeps its default, so a null or zero element is compared along with
            // a filled one.
            var array = Array.CreateInstance(type.GetElementType()!, 2);
            array.SetValue(element, 0);
            return array;
        }
        // Tells the callers to leave the member as it is.
        return null;
    }
}
