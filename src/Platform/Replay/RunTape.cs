namespace Marbleton.Platform.Replay;

/// <summary>
/// A run's recording, or the replay of one, hooked to an engine: it sees every frame begin and end,
/// stands between the devices and the game's input, and answers every read of the world outside
/// the game loop.
/// </summary>
public abstract class RunTape
{
    /// <summary>Called by the engine before the frame's clock moves, with the host's real delta.</summary>
    internal abstract void FrameStarting(Engine engine, double realDelta);

    /// <summary>Called by the engine at the very end of the frame.</summary>
    internal abstract void FrameEnded(Engine engine);

    internal abstract string Read(string channel, Func<string> live);

    internal abstract string? Poll(string channel, Func<string?> live);

    /// <summary>True while a recording is being played: nothing from outside may be asked for live.</summary>
    public abstract bool Replaying { get; }
}

/// <summary>
/// The one door to everything that comes from outside the game loop (the wall clock, the ad
/// networks' answers, a downloaded document). A recorded run writes down what came through it; a
/// replay hands back what was written, at the same frame, and never asks the world.
/// </summary>
public static class Outside
{
    /// <summary>The value of something outside now: <paramref name="live"/> normally, the recorded value in a replay.</summary>
    public static string Read(Engine? engine, string channel, Func<string> live)
        => engine?.Tape is { } tape ? tape.Read(channel, live) : live();

    /// <summary>
    /// Something outside that arrives when it arrives, polled once a frame: <paramref name="live"/>
    /// gives null until it is there. In a replay it arrives at the frame it arrived at when recorded.
    /// </summary>
    public static string? Poll(Engine? engine, string channel, Func<string?> live)
        => engine?.Tape is { } tape ? tape.Poll(channel, live) : live();

    /// <summary>True while a recording is played on this engine: start nothing outside (no download).</summary>
    public static bool Replaying(Engine? engine) => engine?.Tape is { Replaying: true };

    public static string Read(string channel, Func<string> live) => Read(Engine.CurrentOrNull, channel, live);
    public static string? Poll(string channel, Func<string?> live) => Poll(Engine.CurrentOrNull, channel, live);
    public static bool Replaying() => Replaying(Engine.CurrentOrNull);
}
