using System.Reflection;
using System.Runtime.CompilerServices;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game;

/// <summary>
/// Work that needs neither the window nor the host, done on worker threads while the main thread waits for the
/// window to open (a fifth of a second of native work): the interface pictures are painted and the game's own
/// code is compiled ahead of its first call, so the first loading frame is not held up by either.
/// </summary>
internal static class StartupWarmup
{
    // More compile threads start to slow the window's own opening on a busy machine.
    private const int CompileThreads = 2;

    /// <summary>Starts the warm-up; the returned task ends when every worker has finished.</summary>
    public static Task Start()
    {
        var paint = Task.Run(UiSprites.PaintAll);
        var compile = Task.Run(() =>
        {
            var types = CollectTypes();
            var parts = new Task[CompileThreads];
            for (int t = 0; t < CompileThreads; t++)
            {
                int first = t;
                parts[t] = Task.Run(() => Compile(types, first, CompileThreads));
            }
            Task.WaitAll(parts);
        });
        return Task.WhenAll(paint, compile);
    }

    // Engine first, then the interface, then the rest: the order in which the first frames need them.
    private static List<Type> CollectTypes()
    {
        var list = new List<Type>(1024);
        list.AddRange(typeof(MakeoverRun.Engine.Core.GameHost).Assembly.GetTypes());
        list.AddRange(typeof(Engine.Raylib.RaylibBackend).Assembly.GetTypes());
        list.AddRange(typeof(Program).Assembly.GetTypes());
        return list;
    }

    private static void Compile(List<Type> types, int first, int stride)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        for (int i = first; i < types.Count; i += stride)
        {
            var type = types[i];
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(all)) Prepare(m);
            foreach (var c in type.GetConstructors(all)) Prepare(c);
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        // A method the runtime cannot compile here is simply compiled on first call, as it would have been anyway.
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { }
    }
}
