namespace Tessaro.Ads.Bridge;

/// <summary>One overload of a Java method: its parameter types and its body (the object is null for a static method).</summary>
internal sealed record JavaMethod(Type[] Parameters, Func<JavaObject?, object?[], object?> Body);
