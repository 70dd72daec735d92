using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>What kind of secret a clue gives away.</summary>
public enum ClueKind { KeypadCode, Password, Question, DoorCode }

/// <summary>A clue the player has seen: its kind and the words as the player read them.</summary>
public sealed record Clue(string Id, ClueKind Kind, string Text);

/// <summary>
/// The clues the player has looked at on the level being played, in the order they were seen.
/// A clue is noted once; the notebook on the inventory panel shows them. Cleared at every level start.
/// </summary>
public static class ClueBook
{
    sealed class State
    {
        public readonly List<Clue> Seen = new();
        public Action<Clue>? Noted;
    }

    static readonly EngineLocal<State> state = new(() => new State());

    public static IReadOnlyList<Clue> Seen => state.Value.Seen;

    /// <summary>Raised once for each clue the first time it is seen.</summary>
    public static event Action<Clue>? Noted
    {
        add => state.Value.Noted += value;
        remove => state.Value.Noted -= value;
    }

    /// <summary>Notes a clue the player has just looked at; a clue already noted (by id) is kept as it was.</summary>
    public static void Note(Clue clue)
    {
        var s = state.Value;
        if (s.Seen.Exists(c => c.Id == clue.Id)) return;
        s.Seen.Add(clue);
        s.Noted?.Invoke(clue);
    }

    public static bool Has(string id) => state.Value.Seen.Exists(c => c.Id == id);

    /// <summary>Forgets every clue: a new level starts with a blank page. Listeners stay; they unsubscribe when destroyed.</summary>
    public static void Clear() => state.Value.Seen.Clear();
}
