/*
 * Works out by reflection how a type is copied, then emits IL so that later copies need no
 * reflection. The constructor sorts what ClonedFields yields into fields copied as they are and
 * fields whose values go through CloneMap.Translate. Cloner uses the component form after its
 * whole tree is mapped; CloneMap uses the record form, and Translate and CopyFields then call each
 * other down through nested records.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Ragbrawl.Engine.Cloning;

/// <summary>
/// How to copy one type: a factory, one emitted method that copies every field needing no translation (values,
/// strings, assets), and accessors for the reference fields that follow the clone rules. Built once per type.
/// </summary>
internal sealed class TypeCloneInfo
{
    /// <summary>
    /// Kept apart from the records because the same type yields a different set of fields in each
    /// form.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeCloneInfo> s_components = new();
    private static readonly ConcurrentDictionary<Type, TypeCloneInfo> s_records = new();
    private static readonly ConcurrentDictionary<Type, bool> s_assets = new();

    private readonly Action<object, object>? _copyDirect;
    private readonly RefField[] _refFields;

    private TypeCloneInfo(Type type, bool isComponent)
    {
        Type = type;
        Create = MakeFactory(type, isComponent);
        var direct = new List<FieldInfo>();
        var refs = new List<RefField>();
        foreach (var field in ClonedFields(type, isComponent))
        {
            var ft = field.FieldType;
            // Delegate fields are left out, so subscribers do not follow the clone; the field
            // keeps what Create gave it.
            if (typeof(Delegate).IsAssignableFrom(ft)) continue;
            // A struct is copied whole, so references inside it still point at the originals. An
            // asset type that is not sealed goes through Translate, which judges the value's
            // runtime type.
            if (ft.IsValueType || ft == typeof(string) || ft == typeof(Type) || (ft.IsSealed && IsAsset(ft)))
                direct.Add(field);
            else
                refs.Add(new RefField(EmitGetter(field), EmitSetter(field)));
        }
        _copyDirect = direct.Count > 0 ? EmitDirectCopy(type, direct) : null;
        _refFields = refs.ToArray();
    }

    public Type Type { get; }

    public Func<object> Create { get; }

    /// <summary>Info for a component type: public and internal fields (and auto-property backing fields) below the engine's bases.</summary>
    public static TypeCloneInfo ForComponent(Type type) => s_components.GetOrAdd(type, static t => new TypeCloneInfo(t, true));

    /// <summary>Info for a plain data record: every instance field.</summary>
    public static TypeCloneInfo ForRecord(Type type) => s_records.GetOrAdd(type, static t => new TypeCloneInfo(t, false));

    public static bool IsAsset(Type type) => s_assets.GetOrAdd(type, static t =>
        typeof(IAsset).IsAssignableFrom(t) || t.IsDefined(typeof(AssetAttribute), inherit: true));

    /// <summary>
    /// Both objects must be of this Type. Translate may come back here for a nested record; cycles
    /// end because CloneMap records a copy before filling it.
    /// </summary>
    public void CopyFields(object source, object target, CloneMap map)
    {
        _copyDirect?.Invoke(source, target);
        var refs = _refFields;
        for (int i = 0; i < refs.Length; i++)
        {
            var value = refs[i].Get(source);
            refs[i].Set(target, map.Translate(value));
        }
    }

    /// <summary>
    /// Walks from the type up through its bases with DeclaredOnly, since GetFields on a derived
    /// type does not return the private fields of its bases; this way each field comes up once.
    /// </summary>
    private static IEnumerable<FieldInfo> ClonedFields(Type type, bool isComponent)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Fields of these bases are not copied; Cloner sets the owner and the enabled flag
            // itself.
            if (isComponent && (t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject))) yield break;
            HashSet<string>? authoredProperties = null;
            if (isComponent)
            {
                // Backing fields are private, so they are matched by name: a public Health
                // property with a private setter is stored in <Health>k__BackingField and is
                // cloned. Only the getter's visibility counts.
                authoredProperties = t.GetProperties(flags)
                    .Where(p => p.GetMethod is { } g && (g.IsPublic || g.IsAssembly || g.IsFamilyOrAssembly))
                    .Select(p => $"<{p.Name}>k__BackingField")
                    .ToHashSet();
            }
            foreach (var f in t.GetFields(flags))
            {
                // Holds for records too. On an auto-property the attribute must be aimed at the
                // field, as [field: NotCloned].
                if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                if (!isComponent || f.IsPublic || f.IsAssembly || f.IsFamilyOrAssembly || authoredProperties!.Contains(f.Name))
                    yield return f;
            }
        }
    }

    private static Func<object> MakeFactory(Type type, bool isComponent)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null || type.IsAbstract)
        {
            // Thrown when Create is called, not while the info is being built.
            if (isComponent)
                return () => throw new InvalidOperationException($"component {type.Name} needs a parameterless constructor to be cloned");
            // No constructor or field initializer runs here, so a field that is not copied stays
            // at its default value, unlike one in a type with a parameterless constructor.
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }
        // Skipping visibility checks lets the emitted code reach private constructors, and private
        // fields in the methods below.
        var dm = new DynamicMethod("new_" + type.Name, typeof(object), Type.EmptyTypes, typeof(TypeCloneInfo).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        if (type.IsValueType) il.Emit(OpCodes.Box, type);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object>>();
    }

    /// <summary>
    /// Returns the field unboxed, which is right only because value-type fields go to the direct
    /// copy. The cast is to the declaring type, which may be a base of the object's own.
    /// </summary>
    private static Func<object, object?> EmitGetter(FieldInfo field)
    {
        var dm = new DynamicMethod("get_" + field.Name, typeof(object), [typeof(object)], typeof(TypeCloneInfo).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, object?>>();
    }

    private static Action<object, object?> EmitSetter(FieldInfo field)
    {
        var dm = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(object)], typeof(TypeCloneInfo).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        // Null passes this cast; a translated value that does not fit the field's type throws
        // InvalidCastException.
        il.Emit(OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object?>>();
    }

    /// <summary>
    /// Argument 0 is the source and argument 1 the target. The target is pushed first because Stfld
    /// expects the object beneath the value that Ldfld leaves on the stack.
    /// </summary>
    private static Action<object, object> EmitDirectCopy(Type type, List<FieldInfo> fields)
    {
        var dm = new DynamicMethod("copy_" + type.Name, null, [typeof(object), typeof(object)], typeof(TypeCloneInfo).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object>>();
    }

    private readonly record struct RefField(Func<object, object?> Get, Action<object, object?> Set);
}
