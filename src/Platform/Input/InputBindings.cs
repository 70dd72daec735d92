namespace Marbleton.Platform;

/// <summary>
/// The one map from actions to keys and pad buttons. Each action has one key the player can
/// rebind, fixed alternates (the arrow keys for walking) and an optional pad button. A key that
/// another action holds, or one the menus keep for themselves, is refused.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Actions of the first-person controller, defined by every engine.</summary>
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight", Run = "Run";

    public sealed class Binding
    {
        public required string Action { get; init; }
        public required string Label { get; init; }
        public KeyCode Key { get; internal set; }
        public KeyCode DefaultKey { get; internal set; }
        public IReadOnlyList<KeyCode> Alternates { get; internal set; } = Array.Empty<KeyCode>();
        public GamepadButton? Pad { get; internal set; }
        /// <summary>What the pad does for it when no single button does (a stick), for the layout list.</summary>
        public string? PadNote { get; internal set; }
    }

    readonly List<Binding> order = new();
    readonly Dictionary<string, Binding> byName = new();

    /// <summary>Keys no action may take: the menus' confirm, focus and fullscreen keys, and the digits that type codes.</summary>
    public static readonly IReadOnlySet<KeyCode> Reserved = new HashSet<KeyCode>(
        new[] { KeyCode.None, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Tab, KeyCode.F11, KeyCode.Backspace }
            .Concat(Enumerable.Range(0, 10).SelectMany(d => new[] { KeyCode.Alpha0 + d, KeyCode.Keypad0 + d })));

    /// <summary>Raised after any key changes, so on-screen key caps can follow.</summary>
    public event Action? Changed;

    public InputBindings()
    {
        Define(MoveForward, "Walk forward", KeyCode.W, null, "left stick", KeyCode.UpArrow);
        Define(MoveBack, "Walk back", KeyCode.S, null, "left stick", KeyCode.DownArrow);
        Define(MoveLeft, "Step left", KeyCode.A, null, "left stick", KeyCode.LeftArrow);
        Define(MoveRight, "Step right", KeyCode.D, null, "left stick", KeyCode.RightArrow);
        Define(Run, "Run (hold)", KeyCode.LeftShift, GamepadButton.LeftStick, null);
    }

    public IReadOnlyList<Binding> All => order;

    /// <summary>Adds an action, or resets an existing one to these defaults.</summary>
    public void Define(string action, string label, KeyCode key, GamepadButton? pad, string? padNote, params KeyCode[] alternates)
    {
        if (!byName.TryGetValue(action, out var b))
        {
            b = new Binding { Action = action, Label = label };
            byName[action] = b;
            order.Add(b);
        }
        b.Key = b.DefaultKey = key;
        b.Pad = pad;
        b.PadNote = padNote;
        b.Alternates = alternates;
        Changed?.Invoke();
    }

    public Binding? Find(string action) => byName.GetValueOrDefault(action);

    public KeyCode KeyOf(string action) => Find(action)?.Key ?? KeyCode.None;
    public GamepadButton? PadOf(string action) => Find(action)?.Pad;

    /// <summary>True while the action's key, an alternate or its pad button is held.</summary>
    public bool Held(InputState input, string action)
    {
        if (Find(action) is not { } b) return false;
        if (b.Key != KeyCode.None && input.GetKey(b.Key)) return true;
        foreach (var k in b.Alternates) if (input.GetKey(k)) return true;
        return b.Pad is { } p && input.GetPadButton(p);
    }

    /// <summary>True on the frame the action's key, an alternate or its pad button went down.</summary>
    public bool Down(InputState input, string action)
    {
        if (Find(action) is not { } b) return false;
        if (b.Key != KeyCode.None && input.GetKeyDown(b.Key)) return true;
        foreach (var k in b.Alternates) if (input.GetKeyDown(k)) return true;
        return b.Pad is { } p && input.GetPadButtonDown(p);
    }

    /// <summary>The action that already uses this key (as its key or an alternate), other than <paramref name="except"/>.</summary>
    public Binding? Holder(KeyCode key, string? except = null)
        => order.FirstOrDefault(b => b.Action != except && (b.Key == key || b.Alternates.Contains(key)));

    /// <summary>
    /// Binds <paramref name="key"/> to the action. Refused (false, with the reason) when the key is
    /// reserved or another action has it; the old key stays bound then.
    /// </summary>
    public bool TryRebind(string action, KeyCode key, out string refusal)
    {
        refusal = "";
        if (Find(action) is not { } b) { refusal = $"there is no action {action}"; return false; }
        if (Reserved.Contains(key) && key != b.DefaultKey) { refusal = "that key is kept for the menus"; return false; }
        if (Holder(key, action) is { } other) { refusal = $"that key is already used for {other.Label}"; return false; }
        if (b.Key == key) return true;
        b.Key = key;
        Changed?.Invoke();
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var b in order) b.Key = b.DefaultKey;
        Changed?.Invoke();
    }
}
