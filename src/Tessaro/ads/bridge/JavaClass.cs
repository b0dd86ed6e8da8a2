namespace Tessaro.Ads.Bridge;

/// <summary>A handle on a Java class by its full name: its static fields and static methods, reached by name.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaClassDef def;
    private bool released;

    /// <summary>Finds the class; fails with <see cref="JavaException"/> when no class has that name.</summary>
    public JavaClass(string className) => def = JavaRuntime.Find(className);

    /// <summary>The class's full name.</summary>
    public string Name => def.Name;

    /// <summary>Reads a static field.</summary>
    public T GetStatic<T>(string fieldName)
    {
        Check();
        if (!def.StaticFields.TryGetValue(fieldName, out var read))
            throw new JavaException($"{def.Name} has no static field named \"{fieldName}\".");
        return JavaRuntime.Convert<T>(read(), $"{def.Name}.{fieldName}");
    }

    /// <summary>Calls a static method and gives back its result.</summary>
    public T CallStatic<T>(string methodName, params object?[] args)
    {
        Check();
        return JavaRuntime.Convert<T>(JavaRuntime.Invoke(def, def.StaticMethods, methodName, null, args), $"{def.Name}.{methodName}");
    }

    /// <summary>Calls a static method, ignoring its result.</summary>
    public void CallStatic(string methodName, params object?[] args)
    {
        Check();
        JavaRuntime.Invoke(def, def.StaticMethods, methodName, null, args);
    }

    /// <summary>Releases the handle; later calls fail.</summary>
    public void Dispose() => released = true;

    private void Check()
    {
        if (released)
            throw new JavaException($"The handle on {def.Name} has been released.");
    }
}
