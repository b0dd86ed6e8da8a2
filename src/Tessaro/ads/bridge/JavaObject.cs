namespace Tessaro.Ads.Bridge;

/// <summary>A Java object: created by class name with constructor arguments, its methods called by name.</summary>
public sealed class JavaObject : IDisposable
{
    private bool released;

    /// <summary>Creates a new object of the class; fails when the class is unknown or has no such constructor.</summary>
    public JavaObject(string className, params object?[] args)
    {
        Class = JavaRuntime.Find(className);
        if (Class.Constructor == null)
            throw new JavaException($"{Class.Name} has no public constructor.");
        if (args.Length != 0)
            throw new JavaException($"{Class.Name} has no constructor taking {JavaRuntime.Describe(args)}.");
        Class.Constructor(this);
    }

    internal JavaObject(JavaClassDef cls) => Class = cls;

    /// <summary>The full name of the object's class.</summary>
    public string ClassName => Class.Name;

    internal JavaClassDef Class { get; }

    /// <summary>The object's own state, kept by the class's methods.</summary>
    internal Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    /// <summary>Calls a method and gives back its result.</summary>
    public T Call<T>(string methodName, params object?[] args)
    {
        Check();
        return JavaRuntime.Convert<T>(JavaRuntime.Invoke(Class, Class.Methods, methodName, this, args), $"{Class.Name}.{methodName}");
    }

    /// <summary>Calls a method, ignoring its result.</summary>
    public void Call(string methodName, params object?[] args)
    {
        Check();
        JavaRuntime.Invoke(Class, Class.Methods, methodName, this, args);
    }

    /// <summary>Releases the reference; later calls fail.</summary>
    public void Dispose() => released = true;

    private void Check()
    {
        if (released)
            throw new JavaException($"The {Class.Name} object has been released.");
    }
}
