using System.Reflection;
using System.Runtime.CompilerServices;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Compiles the engine's and the host's methods on a worker thread while the window opens, so the
/// first frame does not wait for the compiler method by method. Nothing waits for it: a method the
/// frame loop reaches first is simply compiled there as usual.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>
    /// Warms the types of <paramref name="assemblies"/> that share a namespace (or one below it) with
    /// one of <paramref name="namespacesOf"/>; every type when none is given.
    /// </summary>
    public static void Start(Assembly[] assemblies, Type[]? namespacesOf = null) => Task.Run(() =>
    {
        var namespaces = namespacesOf?.Select(t => t.Namespace ?? "").ToArray();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || (namespaces is not null && !InNamespaces(type, namespaces)))
                    continue;
                foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                        continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception exception) when (exception is ArgumentException or BadImageFormatException or TypeLoadException)
                    {
                        // Some methods cannot be prepared ahead (for example ones that need a generic context); they compile on first use.
                    }
                }
            }
        }
    });

    private static bool InNamespaces(Type type, string[] namespaces)
    {
        foreach (var name in namespaces)
        {
            if (type.Namespace is { } ns && (ns == name || ns.StartsWith(name + ".", StringComparison.Ordinal)))
                return true;
        }
        return false;
    }
}
