using System.Reflection;
using System.Runtime.CompilerServices;
using Marbleton.Game;
using Marbleton.Platform;

namespace Marbleton.Desktop;

/// <summary>
/// Work the first level would otherwise do on the main thread, done at start-up on a background
/// thread while the menus are up: the house's textures (several at once), then the game's and the
/// engine's code compiled ahead of its first call, so the level's first frames do not stop to compile it.
/// </summary>
public static class Warmup
{
    public static Thread Start()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        t.Start();
        return t;
    }

    static void Run()
    {
        ProceduralTextures.Prewarm();
        foreach (var asm in new[] { typeof(GameBoot).Assembly, typeof(Engine).Assembly })
            Compile(asm);
    }

    static void Compile(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
            }
        }
    }
}
