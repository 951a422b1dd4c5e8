using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vokar.Engine;

/// <summary>
/// Compiles the methods of some assemblies on a background thread while the game starts, so the first
/// frame that calls a method (the menu's first answer, the first board, the results) does not wait for the
/// JIT on the main thread. Only what needs no type arguments is compiled; the rest compiles when called.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every method of the assemblies, in order, on a low-priority thread; returns the thread.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies, Logger? log = null, CancellationToken cancel = default)
    {
        var thread = new Thread(() => Run(assemblies, log, cancel))
        {
            IsBackground = true,
            Name = "code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every method of the assemblies on the calling thread and returns how many were compiled.</summary>
    public static int Run(IReadOnlyList<Assembly> assemblies, Logger? log = null, CancellationToken cancel = default)
    {
        var watch = Stopwatch.StartNew();
        WarmCultureData();
        WarmMaths();
        var count = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                if (cancel.IsCancellationRequested) return count;
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidProgramException)
                    {
                        // A method the runtime cannot compile ahead (it still compiles, or fails, when called).
                    }
                }
            }
        }
        log?.Debug($"Code warm-up: {count} methods compiled in {watch.ElapsedMilliseconds} ms.");
        return count;
    }

    // The runtime builds its casing and date tables on first use (ICU collation underneath): tens of
    // milliseconds the first leaderboard's dates or the first case-blind comparison would otherwise pay.
    private static void WarmCultureData()
    {
        foreach (var culture in new[] { CultureInfo.InvariantCulture, CultureInfo.CurrentCulture })
        {
            culture.TextInfo.ToLower('A');
            culture.CompareInfo.Compare("a", "B", CompareOptions.IgnoreCase);
            DateTime.TryParse("2026-01-01T12:00:00.0000000Z", culture, DateTimeStyles.RoundtripKind, out _);
        }
    }

    // The library's rotation matrices go through its quaternion code, which is compiled on first use: 2-6 ms the
    // first tilted arrow or shaken tile would otherwise pay mid-frame.
    private static void WarmMaths()
    {
        var turned = Matrix4x4.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f) * Matrix4x4.CreateRotationZ(0.3f);
        Matrix4x4.Invert(turned, out _);
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
