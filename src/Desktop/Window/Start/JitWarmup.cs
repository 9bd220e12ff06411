using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Gate;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Compiles the game's, the engine's and the renderer's methods on worker threads while the window opens, so the
/// first frame does not wait for the JIT. Methods that cannot be prepared ahead (open generics) are left to run time.
/// </summary>
internal static class JitWarmup
{
    /// <summary>One worker, so the window's own start-up keeps the other cores.</summary>
    public static Task Start(params Assembly[] assemblies) => !RuntimeFeature.IsDynamicCodeCompiled ? Task.CompletedTask : Task.Run(() =>
    {
        foreach (var assembly in assemblies)
        {
            Prepare(assembly);
        }
    });

    // Whatever the trimmer removed is simply not there to prepare, and nothing here needs a member to exist.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the types that remain are prepared.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only the methods that remain are prepared.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the methods that remain are prepared.")]
    private static void Prepare(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t != null)!;
        }

        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface)
            {
                continue;
            }

            foreach (var method in type.GetMethods(all))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or MissingMethodException or TypeLoadException)
                {
                    // Left to the JIT at first call.
                }
            }

            foreach (var ctor in type.GetConstructors(all))
            {
                if (!ctor.ContainsGenericParameters)
                {
                    try
                    {
                        RuntimeHelpers.PrepareMethod(ctor.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or MissingMethodException or TypeLoadException)
                    {
                    }
                }
            }
        }
    }
}
