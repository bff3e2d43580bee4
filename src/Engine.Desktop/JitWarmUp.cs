using System.Reflection;
using System.Runtime.CompilerServices;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Compiles ahead, on the thread pool, the code a first frame runs, while the main thread waits
/// for the window: otherwise the first frame compiles it on the main thread, after the window is up.
/// </summary>
internal static class JitWarmUp
{
    public static void Start(IEnumerable<Type> types) => ThreadPool.QueueUserWorkItem(_ =>
    {
        foreach (var type in types) Compile(type);
    });

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception)
            {
                // Only a head start: whatever cannot be compiled ahead compiles when first called.
            }
        }
        foreach (var ctor in type.GetConstructors(all))
        {
            if (ctor.GetMethodBody() is null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(ctor.MethodHandle);
            }
            catch (Exception) { }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Compile(nested);
    }
}
