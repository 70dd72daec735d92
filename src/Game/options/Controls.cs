using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The game's actions on top of the controller's walking and running: their default keys and pad
/// buttons, and how the rebound keys are kept in the preference store (one text entry per action,
/// the key's name, written only when it differs from the default).
/// </summary>
public static class Controls
{
    public const string Door = "Door", Lock = "Lock", Grab = "Grab", Code = "Code", Guide = "Guide";
    public const string Pause = "Pause", Objective = "Objective", Hint = "Hint", Inventory = "Inventory", Help = "Help";
    public const string FreeCursor = "FreeCursor";
    /// <summary>Takes back the last digit typed into a keypad.</summary>
    public const string Erase = "Erase";

    /// <summary>The engine's key map with the game's actions defined (a scene built without the boot gets the defaults).</summary>
    public static InputBindings Of(Engine engine)
    {
        var b = engine.Bindings;
        if (b.Find(Erase) is not null || defining) return b;
        // Defining raises the key map's change, whose listeners ask for it again: they get it as it stands.
        defining = true;
        try { Define(b); }
        finally { defining = false; }
        return b;
    }

    [ThreadStatic] static bool defining;

    /// <summary>True on the frame the action's key or pad button went down.</summary>
    public static bool Down(string action) => Of(Engine.Current).Down(Engine.Current.Input, action);

    /// <summary>Defines (or resets to their defaults) the game's actions on a key map.</summary>
    public static void Define(InputBindings b)
    {
        b.Define(Door, "Open or close a door", KeyCode.E, GamepadButton.West, null);
        b.Define(Lock, "Open a padlock", KeyCode.F, GamepadButton.North, null);
        b.Define(Grab, "Grab an item", KeyCode.G, GamepadButton.RightShoulder, null);
        b.Define(Code, "Keypad door code", KeyCode.K, GamepadButton.LeftShoulder, null);
        b.Define(Guide, "Call the guide of light", KeyCode.T, GamepadButton.RightStick, null);
        b.Define(Pause, "Pause", KeyCode.Escape, GamepadButton.Start, null);
        b.Define(Objective, "Objective", KeyCode.O, GamepadButton.Select, null);
        b.Define(Hint, "Hint", KeyCode.H, GamepadButton.LeftTrigger, null);
        b.Define(Inventory, "Inventory", KeyCode.I, GamepadButton.RightTrigger, null);
        b.Define(Help, "Help", KeyCode.F1, null, "D-pad to it, A");
        b.Define(FreeCursor, "Free the cursor", KeyCode.LeftAlt, null, "not needed", KeyCode.RightAlt);
        b.Define(Erase, "Erase a code digit", KeyCode.Backspace, null, "D-pad to the digits");
    }

    /// <summary>Reads the rebound keys; an unknown or clashing stored key leaves the default.</summary>
    public static void Load(PreferenceStore p, InputBindings b)
    {
        foreach (var binding in b.All)
        {
            var key = OptionKeys.BindingPrefix + binding.Action;
            if (!p.HasKey(key)) continue;
            if (!Enum.TryParse<KeyCode>(p.GetString(key), out var k) || !Enum.IsDefined(k) || !b.TryRebind(binding.Action, k, out var why))
                Engine.Current.Log.Warning($"options: the stored key \"{p.GetString(key)}\" for {binding.Action} is not used; it stays {binding.Key}");
        }
    }

    public static void Save(PreferenceStore p, InputBindings b)
    {
        foreach (var binding in b.All)
        {
            var key = OptionKeys.BindingPrefix + binding.Action;
            if (binding.Key == binding.DefaultKey) p.DeleteKey(key);
            else p.SetString(key, binding.Key.ToString());
        }
    }

    /// <summary>The pad's whole layout, for the options panel's list.</summary>
    public static IEnumerable<(string control, string does)> PadLayout(InputBindings b)
    {
        yield return ("Left stick", "walk");
        yield return ("Right stick", "look");
        foreach (var binding in b.All)
            if (binding.Pad is { } p) yield return (PadName(p), binding.Label);
        yield return ("D-pad", "move between buttons");
        yield return ("A", "press the selected button");
        yield return ("B", "back, close the top panel");
    }

    public static string PadName(GamepadButton p) => p switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "Left stick click",
        GamepadButton.RightStick => "Right stick click",
        _ => p.ToString(),
    };

    /// <summary>The key of an action as the key caps write it ("E", "Esc").</summary>
    public static string Cap(string action) => Ui.UiKit.KeyLabel(Engine.Current.Bindings.KeyOf(action));
}
