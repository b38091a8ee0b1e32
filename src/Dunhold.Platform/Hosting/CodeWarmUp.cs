using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Hosting;

/// <summary>
/// Compiles the game's code on a background thread before it first runs, so the first level load
/// does not stop to compile it: compiling it while the main menu shows takes that off the player's
/// wait. Compiling runs no
/// game code, so it is safe beside the frame loop; a method the frame loop reaches first is simply
/// compiled there, as without the warm-up.
/// </summary>
public static class CodeWarmUp
{
    private static int s_started;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/> once per process (later calls do nothing).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        new Thread(() => Compile(assemblies)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Compile(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                // Open generic code has no one form to compile until it is used with its arguments.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all)) Prepare(method);
                foreach (var constructor in type.GetConstructors(all)) Prepare(constructor);
            }
        }
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
        {
            // A method the runtime will not compile ahead (some compiler-made ones) is compiled at its first call instead.
        }
    }
}
