using System.Reflection;
using System.Runtime.CompilerServices;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Compiles the game's methods on background threads while the main thread waits on the display
/// and the window, so building the first scene and drawing its first frame find them ready.
/// </summary>
internal static class JitWarmup
{
    private const int Threads = 3;
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Start(params Assembly[] assemblies)
    {
        for (int t = 0; t < Threads; t++)
        {
            int share = t;
            var thread = new Thread(() => Prepare(assemblies, share))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "jit warm-up",
            };
            thread.Start();
        }
    }

    /// <summary>Prepares every share-th type's methods; the threads split the types between them.</summary>
    private static void Prepare(Assembly[] assemblies, int share)
    {
        int index = 0;
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in Types(assembly))
            {
                if (index++ % Threads != share || type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || m.GetMethodBody() is null)
                    {
                        continue;
                    }
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or FileNotFoundException)
                    {
                        // A method the runtime cannot prepare ahead is simply compiled when first called.
                    }
                }
            }
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
