using System.Runtime.CompilerServices;

namespace Marbleton.Platform;

/// <summary>
/// A static value kept per engine. Game singletons and switches live here, so that two hosts in one
/// process (tests run several side by side) never see each other's objects.
/// </summary>
public sealed class EngineLocal<T>
{
    sealed class Box { public T Value = default!; }

    readonly ConditionalWeakTable<Engine, Box> values = new();
    readonly Func<T>? initial;

    /// <summary>Each engine starts with <paramref name="initial"/>'s value, or the type's default.</summary>
    public EngineLocal(Func<T>? initial = null) { this.initial = initial; }

    /// <summary>The value for the engine running on this thread.</summary>
    public T Value
    {
        get => Get(Engine.Current);
        set => Set(Engine.Current, value);
    }

    public T Get(Engine engine) => BoxOf(engine).Value;

    public void Set(Engine engine, T value) => BoxOf(engine).Value = value;

    Box BoxOf(Engine engine) => values.GetValue(engine, _ => new Box { Value = initial is null ? default! : initial() });
}
