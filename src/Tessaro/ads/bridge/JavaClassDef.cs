/*
 * Describes a class as tables keyed by case-sensitive name, filled through chained calls that each
 * return the same object. JavaClass reads static fields from here itself and hands the static
 * method table to JavaRuntime.Invoke.
 */
namespace Tessaro.Ads.Bridge;

/// <summary>What the bridge knows of one Java class.</summary>
internal sealed class JavaClassDef
{
    public JavaClassDef(string name) => Name = name;

    public string Name { get; }

    /// <summary>Sets up a new object; null when the class cannot be created from outside.</summary>
    public Action<JavaObject>? Constructor { get; init; }

    /// <summary>
    /// Holds readers, not values: GetStatic runs the delegate on each call.
    /// </summary>
    public Dictionary<string, Func<object?>> StaticFields { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<JavaMethod>> StaticMethods { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<JavaMethod>> Methods { get; } = new(StringComparer.Ordinal);

    public JavaClassDef Method(string name, Type[] parameters, Func<JavaObject, object?[], object?> body)
    {
        // The ! checks nothing at run time, so the invoker must pass a non-null target.
        Add(Methods, name, new JavaMethod(parameters, (self, args) => body(self!, args)));
        return this;
    }

    public JavaClassDef StaticMethod(string name, Type[] parameters, Func<object?[], object?> body)
    {
        Add(StaticMethods, name, new JavaMethod(parameters, (_, args) => body(args)));
        return this;
    }

    public JavaClassDef StaticField(string name, Func<object?> read)
    {
        // Registering a name again replaces its reader, whereas methods accumulate.
        StaticFields[name] = read;
        return this;
    }

    private static void Add(Dictionary<string, List<JavaMethod>> into, string name, JavaMethod m)
    {
        // Two registrations of one name leave two entries in order, even with equal parameter
        // types.
        if (!into.TryGetValue(name, out var list))
            into[name] = list = new List<JavaMethod>();
        list.Add(m);
    }
}
