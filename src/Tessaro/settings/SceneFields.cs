using System.Reflection;
using Tessaro.Engine;

namespace Tessaro.Settings;

/// <summary>
/// Fills a component's public fields by name, the way a scene editor does: the page builders
/// name the objects after the fields they go into. A name that the component does not declare,
/// or a value of the wrong type, is a mistake in the builder and fails the build of the scene.
/// </summary>
internal static class SceneFields
{
    /// <summary>Sets the public field <paramref name="field"/> of <paramref name="component"/>.</summary>
    public static void Set(Component component, string field, object? value)
    {
        var type = component.GetType();
        var info = type.GetField(field, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"{type.Name} has no public field \"{field}\" for the scene to fill.");
        if (value != null && !info.FieldType.IsInstanceOfType(value))
            throw new InvalidOperationException($"{type.Name}.{field} holds a {info.FieldType.Name}, not a {value.GetType().Name}.");
        info.SetValue(component, value);
    }

    /// <summary>Sets the field named like the object to the object.</summary>
    public static void Set(Component component, SceneObject obj) => Set(component, obj.Name, obj);

    /// <summary>Sets the fields named like the objects, one by one.</summary>
    public static void SetAll(Component component, params SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            if (o != null)
                Set(component, o.Name, o);
        }
    }
}
