using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// Compiles the game's own methods on a background thread while the first scene loads, so the
/// first battle does not stop to compile each path the first time it runs. Only compiles: no
/// game code runs, so nothing the game does changes. Generic methods (compiled per use) are left.
/// The paths a spawn runs once per unit (cloning, start-ups, contacts, the unit's own start) are
/// marked for full optimisation: the warmer then compiles them optimised ahead, and the first
/// spawn of a battle runs them at full speed instead of waiting for them to be recompiled.
/// </summary>
public sealed class CodeWarmer
{
    /// <summary>The background thread; it ends when every method has been tried.</summary>
    public readonly Thread Thread;
    int _compiled;

    /// <summary>Methods compiled so far.</summary>
    public int Compiled => Volatile.Read(ref _compiled);

    /// <summary>How long the sweep took; set when the thread ends (read it after a join).</summary>
    public TimeSpan Took { get; private set; }

    int _genericsMissed = -1;
    /// <summary>Methods of the engine's generic lists that could not be compiled ahead (-1 until they were tried).</summary>
    public int GenericsMissed => Volatile.Read(ref _genericsMissed);

    CodeWarmer(Assembly[] assemblies)
    {
        Thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warmer" };
    }

    /// <summary>Starts compiling every method of the given assemblies at a low priority.</summary>
    public static CodeWarmer Start(params Assembly[] assemblies)
    {
        var warmer = new CodeWarmer(assemblies);
        warmer.Thread.Start();
        return warmer;
    }

    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    void Compile(Assembly[] assemblies)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        CompileAll(assemblies);
        Took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
    }

    void CompileAll(Assembly[] assemblies)
    {
        // First the engine's generic code in the instantiations its hot paths run: the sweep below
        // leaves generic code, and a battle's first spawn would stop to compile these one by one.
        int missed = 0;
        foreach (var m in PhysicsWorld.GenericCode().Concat(Animator.GenericCode()).Concat(PrefabPool.GenericCode()).Concat(FrameList.GenericCode()))
            switch (PrepareClosed(m))
            {
                case true: Interlocked.Increment(ref _compiled); break;
                case false: missed++; break;
            }
        Volatile.Write(ref _genericsMissed, missed);
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(All), .. type.GetConstructors(All)]; }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException) { continue; }
                foreach (var m in methods) if (Prepare(m)) Interlocked.Increment(ref _compiled);
                // A component's field copies are compiled at its first clone, in the middle of a spawn otherwise.
                if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type != typeof(Transform))
                    Cloner.PrepareCopies(type);
            }
        }
    }

    /// <summary>Every method and constructor of closed generic types, for <see cref="GenericCode"/> lists.</summary>
    internal static IEnumerable<MethodBase> MethodsOf(params Type[] types) =>
        types.SelectMany(t => t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)));

    /// <summary>A method of a closed generic type, or a generic method made with its type arguments; null: nothing to compile (abstract, or generic itself).</summary>
    internal static bool? PrepareClosed(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return null;
        var args = (m.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : Type.EmptyTypes)
            .Concat(m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes).Select(a => a.TypeHandle).ToArray();
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle, args);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or InvalidOperationException)
        {
            return false;
        }
    }

    static bool Prepare(MethodBase m)
    {
        try
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return false;
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        // Only an early compile is lost: such a method (a missing dependency, an unusual signature) compiles when first called.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or FileNotFoundException
            or FileLoadException or BadImageFormatException or InvalidOperationException or MissingMethodException)
        {
            return false;
        }
    }
}
