using System.Reflection;

namespace ConvoyRush.Engine.Platform;

/// <summary>
/// Marks a static method that runs once when the application loads, before any scene component is
/// created. The method takes no parameters, or the <see cref="World"/>. Lower <see cref="Order"/> runs
/// first; equal orders run by assembly, type and method name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class RunOnStartupAttribute : Attribute
{
    public int Order { get; init; }
}

/// <summary>Finds and runs the <see cref="RunOnStartupAttribute"/> methods; the host calls it before it builds the first scene.</summary>
public static class StartupHooks
{
    /// <summary>The marked methods of <paramref name="assemblies"/>, in the order they run.</summary>
    public static IReadOnlyList<MethodInfo> Find(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var found = new List<(int Order, string Assembly, string Type, string Method, MethodInfo Info)>();
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var marked = method.GetCustomAttribute<RunOnStartupAttribute>();
                    if (marked is not null)
                        found.Add((marked.Order, assembly.GetName().Name ?? "", type.FullName ?? type.Name, method.Name, method));
                }
            }
        }
        return found
            .OrderBy(f => f.Order)
            .ThenBy(f => f.Assembly, StringComparer.Ordinal)
            .ThenBy(f => f.Type, StringComparer.Ordinal)
            .ThenBy(f => f.Method, StringComparer.Ordinal)
            .ThenBy(f => f.Info.MetadataToken)
            .Select(f => f.Info)
            .ToList();
    }

    /// <summary>
    /// Runs each marked method of <paramref name="assemblies"/> once, in order. A method with the wrong
    /// shape is logged and skipped; a method that fails goes to the world's exception policy (in the
    /// window it is logged and the others still run).
    /// </summary>
    /// <returns>How many hooks ran without failing.</returns>
    public static int Run(World world, IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(world);
        var succeeded = 0;
        foreach (var method in Find(assemblies))
        {
            var name = $"{method.DeclaringType?.FullName}.{method.Name}";
            var parameters = method.GetParameters();
            var takesWorld = parameters.Length == 1 && parameters[0].ParameterType == typeof(World);
            if (!method.IsStatic || method.ContainsGenericParameters || (parameters.Length != 0 && !takesWorld))
            {
                world.Log.Error($"Start-up hook {name} is NOT run: it must be static and take no parameters or one World.");
                continue;
            }
            try
            {
                method.Invoke(null, takesWorld ? [world] : null);
                succeeded++;
            }
            catch (TargetInvocationException exception)
            {
                world.HandleException(exception.InnerException ?? exception, $"start-up hook {name}");
            }
        }
        return succeeded;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            return exception.Types.Where(t => t is not null)!;
        }
    }
}
