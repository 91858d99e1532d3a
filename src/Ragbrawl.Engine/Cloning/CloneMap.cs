using System.Collections;

namespace Ragbrawl.Engine.Cloning;

/// <summary>
/// The originals of one clone and their copies, and the rules for a reference: objects and components inside
/// the tree map to their copies, those outside stay; containers are rebuilt; records are copied member by
/// member (once, so cycles hold); assets, strings, types and delegates are not copied.
/// </summary>
internal sealed class CloneMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => _copies[original] = copy;

    public object? Translate(object? value)
    {
        if (value is null) return null;
        if (_copies.TryGetValue(value, out var copy)) return copy;
        switch (value)
        {
            case EngineObject:
            case string:
            case Type:
            case System.Reflection.MemberInfo:
                return value;
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType || TypeCloneInfo.IsAsset(type)) return value;
        if (value is Array array) return CopyArray(array);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return CopyList((IList)value, type);
            if (definition == typeof(Dictionary<,>)) return CopyDictionary((IDictionary)value, type);
        }
        // Framework types other than the containers above are shared: their insides are not ours to copy.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return value;
        return CopyRecord(value, type);
    }

    private object CopyArray(Array array)
    {
        var elementType = array.GetType().GetElementType()!;
        if (array.Rank != 1 || elementType.IsValueType || elementType == typeof(string))
        {
            var shallow = (Array)array.Clone();
            _copies[array] = shallow;
            return shallow;
        }
        var copy = Array.CreateInstance(elementType, array.Length);
        _copies[array] = copy;
        for (int i = 0; i < array.Length; i++) copy.SetValue(Translate(array.GetValue(i)), i);
        return copy;
    }

    private object CopyList(IList list, Type type)
    {
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        _copies[list] = copy;
        foreach (var item in list) copy.Add(Translate(item));
        return copy;
    }

    private object CopyDictionary(IDictionary dictionary, Type type)
    {
        var copy = (IDictionary)Activator.CreateInstance(type)!;
        _copies[dictionary] = copy;
        foreach (DictionaryEntry entry in dictionary) copy[Translate(entry.Key)!] = Translate(entry.Value);
        return copy;
    }

    private object CopyRecord(object record, Type type)
    {
        var info = TypeCloneInfo.ForRecord(type);
        var copy = info.Create();
        _copies[record] = copy;
        info.CopyFields(record, copy, this);
        return copy;
    }
}
