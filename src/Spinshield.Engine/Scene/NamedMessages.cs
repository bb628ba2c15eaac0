/*
 * Calls a component's method by name through reflection, caching each lookup, misses included, by
 * runtime type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Spinshield.Engine;

/// <summary>Resolves a message name to a parameterless instance operation, once per component type.</summary>
internal static class NamedMessages
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Cache = new();

    public static void Invoke(Component component, string name)
    {
        var method = Cache.GetOrAdd((component.GetType(), name), static key => Find(key.Type, key.Name));
        // An unknown name does nothing; an exception thrown by the method arrives wrapped in
        // TargetInvocationException.
        method?.Invoke(component, null);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Reflection on a derived type leaves out its bases' private methods, so each level is
        // searched, most derived first.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }
}
