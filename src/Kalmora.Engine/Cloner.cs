using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kalmora.Platform;

/// <summary>
/// Copies a prototype's node tree. Every node keeps its name, active flag and rectangle; every
/// component is made new (so run-time state starts fresh) and receives its [Authored] fields.
/// References to nodes and components inside the copied tree point at the copies; references
/// outside it stay (also inside structs); [Authored] classes are copied, other objects (assets) are shared.
/// </summary>
public static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> authoredFields = new();
    private static readonly Dictionary<Type, bool> structsWithReferences = new();

    public static Node Clone(Node prototype) => Clone(prototype, out _);

    public static Node Clone(Node prototype, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(prototype, map, pairs);
        foreach (var (source, copy) in pairs)
            CopyAuthoredFields(source, copy, map);
        return root;
    }

    private static Node CopyTree(Node source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new Node(source.Name);
        copy.CopyRectFrom(source);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            var made = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            made.Enabled = component.Enabled;
            copy.Attach(made);
            map[component] = made;
            pairs.Add((component, made));
        }
        foreach (var child in source.Children)
        {
            var childCopy = CopyTree(child, map, pairs);
            childCopy.SetParent(copy, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyAuthoredFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in AuthoredFields(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), map));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Node or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!HoldsReferences(type)) return value;
            // value is already a boxed copy; only the references inside it need pointing at the copies.
            foreach (var field in AllFields(type))
                field.SetValue(value, CopyValue(field.GetValue(value), map));
            return value;
        }
        if (type.GetCustomAttribute<AuthoredAttribute>() == null) return value;
        if (map.TryGetValue(value, out var already)) return already;
        // Every field is copied below, so no constructor is needed (records may have none without parameters).
        var record = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = record;
        foreach (var field in AllFields(type))
            field.SetValue(record, CopyValue(field.GetValue(value), map));
        return record;
    }

    /// <summary>True for a struct with a reference (a node, a component, a list...) somewhere in its fields.</summary>
    private static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum) return false;
        lock (structsWithReferences)
        {
            if (structsWithReferences.TryGetValue(type, out bool holds)) return holds;
        }
        bool found = false;
        foreach (var field in AllFields(type))
            if (!field.FieldType.IsValueType || HoldsReferences(field.FieldType)) { found = true; break; }
        lock (structsWithReferences) structsWithReferences[type] = found;
        return found;
    }

    private static FieldInfo[] AuthoredFields(Type type)
    {
        lock (authoredFields)
        {
            if (!authoredFields.TryGetValue(type, out var fields))
            {
                fields = AllFields(type).Where(f => f.GetCustomAttribute<AuthoredAttribute>() != null).ToArray();
                authoredFields[type] = fields;
            }
            return fields;
        }
    }

    internal static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return field;
    }
}
