using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

public static partial class HudAuthoring
{
    public const int FeedbackSort = 14;

    /// <summary>
    /// The feedback lines on a canvas of their own, over the controls and under the fades and
    /// panels: what was taken (top left, under the menu row), a line in the middle under the
    /// prompts, the room's name at the top and the icon that flies to the inventory.
    /// </summary>
    static HudFeedback BuildFeedback(GameObject controls, HousePlan? plan)
    {
        var canvas = UiKit.Canvas("Feedback", FeedbackSort);
        canvas.GetComponent<RectTransform>()!.fitFreeArea = true;
        var feedback = canvas.gameObject.AddComponent<HudFeedback>();
        feedback.Plan = plan;
        feedback.Item = Line(canvas, "ItemToast", Anchor.TopLeft(300, 38, 20, 64), 19, UiTheme.Bone);
        feedback.Centre = Line(canvas, "CentreToast", Anchor.Centre(300, 42, 0, -150), 21, UiTheme.Bone);
        feedback.Room = Line(canvas, "RoomName", Anchor.TopCentre(300, 40, 104), 24, UiTheme.Amber);
        feedback.Room.Plate.color = UiTheme.Panel.WithAlpha(0.6f);
        var fly = UiKit.Image(canvas, "FlyIcon", Art.Icon(Icon.Key), UiTheme.Amber, Anchor.Centre(44, 44));
        fly.rectTransform!.ignoreFreeArea = true;
        fly.gameObject.SetActive(false);
        feedback.Fly = fly;
        feedback.LockedLine = controls.transform.Find("LockedLine")?.gameObject.GetComponent<Text>();
        return feedback;
    }

    static HudFeedback.Line Line(Canvas canvas, string name, Anchor place, int size, Color colour)
    {
        var plate = UiKit.Panel(canvas, name, place, UiTheme.Panel.WithAlpha(0.9f));
        plate.raycastTarget = false;
        var fade = plate.gameObject.AddComponent<CanvasGroup>();
        fade.blocksRaycasts = false;
        var words = UiKit.Text(plate, "Text", "", size, TextAnchor.MiddleCenter, colour, Anchor.Stretch(16, 2, 16, 2));
        words.wrap = false;
        plate.gameObject.SetActive(false);
        return new HudFeedback.Line { Plate = plate, Words = words, Fade = fade };
    }
}
