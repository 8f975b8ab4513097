using System.Reflection;

namespace Kalmora.Platform;

/// <summary>Finds the references marked <see cref="RequiredAttribute"/> that nobody set.</summary>
public static class Wiring
{
    private static readonly Dictionary<Type, FieldInfo[]> requiredFields = new();

    /// <summary>One line for each unset required reference of the components in the subtree, in tree order.</summary>
    public static void CollectMissing(Node node, List<string> into)
    {
        var components = node.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            var fields = RequiredFields(component.GetType());
            for (int f = 0; f < fields.Length; f++)
                if (fields[f].GetValue(component) == null) into.Add(Describe(component, fields[f]));
        }
        for (int i = 0; i < node.ChildCount; i++) CollectMissing(node.GetChild(i), into);
    }

    /// <summary>"Canvas/Screens/Pause: PausePanel.menuButton is not set".</summary>
    public static string Describe(Component component, FieldInfo field) =>
        $"{PathOf(component.Node)}: {component.GetType().Name}.{field.Name} is not set";

    private static string PathOf(Node node)
    {
        var path = node.Name;
        // The scene's own root is left out: every path starts there.
        var top = node.Scene?.Root;
        for (var parent = node.Parent; parent != null && parent != top; parent = parent.Parent) path = parent.Name + "/" + path;
        return path;
    }

    private static FieldInfo[] RequiredFields(Type type)
    {
        lock (requiredFields)
        {
            if (!requiredFields.TryGetValue(type, out var fields))
            {
                fields = Cloner.AllFields(type).Where(f => f.GetCustomAttribute<RequiredAttribute>() != null).ToArray();
                requiredFields[type] = fields;
            }
            return fields;
        }
    }
}
