using Marbleton.Platform;

namespace Marbleton.Game.Ui;

/// <summary>
/// The one look of the game's interface: deep blacks, bone white text, blood red and sickly amber
/// accents. Everything the kit makes takes its colours and sizes from here.
/// </summary>
public static class UiTheme
{
    public static readonly Color Void = Color.Hex("#07060A");
    /// <summary>Cards are opaque: nothing under a panel shows through it.</summary>
    public static readonly Color Panel = Color.Hex("#131016");
    public static readonly Color PanelRaised = Color.Hex("#1D1820");
    public static readonly Color Border = Color.Hex("#E8DFCC30");
    public static readonly Color Bone = Color.Hex("#E8DFCC");
    public static readonly Color BoneDim = Color.Hex("#A39A89");
    public static readonly Color Muted = Color.Hex("#6B6358");
    public static readonly Color Blood = Color.Hex("#8A1216");
    public static readonly Color BloodBright = Color.Hex("#C0262A");
    public static readonly Color Amber = Color.Hex("#C9A33A");
    public static readonly Color AmberDim = Color.Hex("#65521F");
    public static readonly Color Veil = Color.Hex("#020203C0");
    public static readonly Color Track = Color.Hex("#0B090DE6");
    public static readonly Color KeyCap = Color.Hex("#0A080BD9");

    public const float PanelRadius = 18f;
    public const float ButtonRadius = 14f;
    public const float BorderWidth = 2f;
    public const int TitleSize = 40;
    public const int BodySize = 26;
    public const int KeySize = 15;
}

/// <summary>How a button stands out from its panel.</summary>
public enum ButtonStyle
{
    /// <summary>A dark raised button with a bone border.</summary>
    Normal,
    /// <summary>Blood red: the one action a panel is asking for.</summary>
    Primary,
    /// <summary>Sickly amber: rewards and offers.</summary>
    Accent,
    /// <summary>Only a border: quiet actions such as "no thanks".</summary>
    Ghost,
}
