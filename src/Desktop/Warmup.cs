using System.Reflection;
using System.Runtime.CompilerServices;
using Marbleton.Game;
using Marbleton.Platform;

namespace Marbleton.Desktop;

/// <summary>
/// Work the first level would otherwise do on the main thread, done at start-up on a background
/// thread while the menus are up: the house's textures (several at once) and sounds, then the game's, the engine's,
/// the host's and the physics library's code compiled ahead of its first call, so the level's first frames do not stop to compile it.
/// </summary>
public static class Warmup
{
    /// <summary>Set once the house's textures are made: the window can put them on the GPU before a level asks.</summary>
    public static bool TexturesMade => texturesMade;
    static volatile bool texturesMade;

    static Thread? running;

    public static Thread Start()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        running = t;
        t.Start();
        return t;
    }

    /// <summary>Whether the warm-up is done (or was never started) within <paramref name="limit"/>.</summary>
    public static bool Wait(TimeSpan limit) => running?.Join(limit) ?? true;

    static void Run()
    {
        ProceduralTextures.Prewarm();
        // The rooms' own wall coverings and floors; a broken house file is the level's to report.
        try { HousePalette.Prewarm(HouseData.LoadDefault()); }
        catch (ContentError) { }
        // The clown's face and costume (a fifth of a second to paint on a busy machine).
        ClownTextures.Prewarm();
        texturesMade = true;
        // The house's clips (tens of ms), which the first level's build would otherwise synthesise,
        // and the game's eight, which a level started straight from the command line asks for in its build.
        foreach (var _ in HouseSounds.All()) { }
        GameClips.WarmUp().Wait();
        // The unseen clown's giggle and breath, first heard in the middle of play.
        _ = PresenceClips.GiggleClip;
        _ = PresenceClips.BreathClip;
        // The clown's step and laugh, first heard when it first moves in play.
        _ = ClownSounds.FootstepClip;
        _ = ClownSounds.LaughClip;
        // The host's own code, the renderer's included, and the physics library's run from the first frame of play too.
        foreach (var asm in new[] { typeof(GameBoot).Assembly, typeof(Engine).Assembly, typeof(Warmup).Assembly, typeof(Jitter2.World).Assembly })
            Compile(asm);
        var done = new HashSet<Type>();
        foreach (var asm in new[] { typeof(GameBoot).Assembly, typeof(Engine).Assembly, typeof(Warmup).Assembly })
            CompileFieldGenerics(asm, done);
        if (TimingMarks.FromEnvironment() is not null)
            Console.Out.WriteLine($"timing: warm-up done {System.Diagnostics.Stopwatch.GetTimestamp()} {System.Diagnostics.Stopwatch.Frequency}");
    }

    /// <summary>
    /// The closed generic collections the code keeps in its fields (lists and maps of structs and
    /// tuples), whose methods are compiled per instantiation on first use and so are not covered
    /// by compiling the assemblies' own methods.
    /// </summary>
    static void CompileFieldGenerics(Assembly asm, HashSet<Type> done)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(all))
            {
                var t = f.FieldType;
                if (!t.IsConstructedGenericType || t.ContainsGenericParameters || !t.GenericTypeArguments.Any(a => a.IsValueType) || !done.Add(t)) continue;
                foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle, t.GenericTypeArguments.Select(a => a.TypeHandle).ToArray()); }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
                }
            }
        }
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
