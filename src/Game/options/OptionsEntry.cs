using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The "Options" buttons that open the options panel: on the pause panel's card and in the main menu's settings.</summary>
public static class OptionsEntry
{
    public const KeyCode Key = KeyCode.O;

    /// <summary>Adds the button under the pause card's three rows; the card's own children are not counted by its animator.</summary>
    public static Button AddToPause(UIManager ui, OptionsPanelHandler options)
    {
        var panel = ui.PausePannel!;
        var card = panel.transform.Find("BG")!;
        // Beside it on its right: "Report a problem".
        var b = UiKit.Button(card.gameObject.GetComponent<RectTransform>()!, "Options", "Options", HudAuthoring.PauseFootButton,
            new Vector2(-HudAuthoring.PauseFootX, HudAuthoring.PauseFootY), Key);
        b.onClick.AddListener(options.Open);
        if (panel.transform.Find("Keys")?.gameObject.GetComponent<KeyHintRow>() is { } keys)
        {
            keys.Hints = [.. keys.Hints, KeyHint.Key("options", Key)];
            keys.Refresh();
        }
        return b;
    }

    /// <summary>Adds the button to the settings pop-up's content, under the two switches.</summary>
    public static Button AddToSettings(MainMenuHandler menu, OptionsPanelHandler options)
    {
        var content = menu.SettingPanel!.transform.GetChild(0).GetChild(0);
        var b = UiKit.Button(content.gameObject.GetComponent<RectTransform>()!, "Options", "More options", new Vector2(280, 50), new Vector2(0, -92), Key);
        b.onClick.AddListener(menu.GenericBtnClick);
        b.onClick.AddListener(options.Open);
        return b;
    }
}
