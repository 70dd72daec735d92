using System.Collections;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// On the player: offers the grab button near an item, takes the item when it is pressed and
/// counts down the level's items; the last one lets the goal volume complete the level. Also plays
/// the painting's password note and, on level 2, the rope scene after every grab.
/// </summary>
public sealed class PlayerManager : MonoBehaviour
{
    public const string SmallKeyName = "SmallKeypickup";
    public const string BookName = "Book";
    public const string PaintingName = "paintingPassword";
    public const string PasswordText = " 'Marbleton' Remember it, its a Main Door Password";
    public const int SmallKeyFlag = 3;
    public const string PasswordClueId = "painting";

    public int itemToSteal;
    public bool grabItem;
    public GameObject? GrabObj;
    public GameObject? GrabButton;
    public GameObject? ShowPassword;
    public GameObject? glass;
    public GameObject? magicpartical;
    public GameObject? Hands;
    public GameObject[] ropes = [];

    static GameObject[] ItemList => GamePlayHandler.instance?.CurrentLevel?.ItemInLevel ?? [];

    protected override void Start()
    {
        if (GamePlayHandler.instance?.Level != 2 && Hands.IsAlive()) Hands.SetActive(false);
        grabItem = false;
        itemToSteal = ItemList.Length;
    }

    // The overlap is read on its first step as well as on every later one.
    protected override void OnTriggerEnter(Collider other) => Near(other);
    protected override void OnTriggerStay(Collider other) => Near(other);

    void Near(Collider other)
    {
        if (!other.CompareTag(GrabThingsScript.ItemTag)) return;
        Debug.Log("item available");
        if (other.GetComponent<GrabThingsScript>() is not { GrabMe: true }) return;
        Debug.Log("ready to Steal item");
        grabItem = true;
        if (GrabButton.IsAlive()) GrabButton.SetActive(true);
        GrabObj = other.gameObject;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GrabThingsScript.ItemTag)) return;
        grabItem = false;
        if (GrabButton.IsAlive()) GrabButton.SetActive(false);
    }

    public const float GrabSoundNear = 1.5f, GrabSoundFar = 15f;

    /// <summary>The grab button's handler.</summary>
    public void GrabItem()
    {
        if (ItemList.Length == 0) return;
        var director = GamePlayHandler.instance;
        // The chime comes from the item taken; with none in reach, from the player's hands.
        var soundAt = grabItem && GrabObj.IsAlive() ? GrabObj.transform.position : transform.position + new Vector3(0, 1f, 0);
        if (grabItem)
        {
            TakeEffect(GrabObj, director);
            Debug.Log("item Grabbed");
            itemToSteal--;
            grabItem = false;
            if (director?.Level == 2)
            {
                if (CutRope.instance is { } cutter && cutter.IsAlive()) cutter.ActiveCutfun();
                StartCoroutine(SPwait());
            }
            if (GrabObj.IsAlive()) GrabObj.SetActive(false);
            if (GrabButton.IsAlive()) GrabButton.SetActive(false);
            if (director is not null) director.itemsCount++;
            if (GrabObj.IsAlive()) HudFeedback.Instance?.Took(GrabObj.name, director?.itemsCount ?? 0, ItemList.Length);
        }
        // More grabs than listed items go below zero; the flag, once set, stays set.
        if (itemToSteal == 0 && director is not null) director.FinalCheckLevel = true;
        SoundManager.instance?.PlayEffectAt(AudioClipsSource.Instance?.Grab, soundAt, GrabSoundNear, GrabSoundFar);
    }

    void TakeEffect(GameObject? item, GamePlayHandler? director)
    {
        if (!item.IsAlive()) return;
        switch (item.name)
        {
            case SmallKeyName:
                if (director is { LockarrayCheck.Length: > SmallKeyFlag }) director.LockarrayCheck[SmallKeyFlag] = true;
                break;
            case BookName:
                var pin = UIManager.Instance?.PinPanel;
                if (pin.IsAlive()) pin.GetComponent<LockSystem>()?.OpenQuestionPanel();
                break;
            case PaintingName:
                PasswordShow();
                break;
        }
    }

    /// <summary>Grows the password note, keeps it up for five seconds, then shrinks it away.</summary>
    public void PasswordShow()
    {
        if (!ShowPassword.IsAlive()) return;
        ShowPassword.SetActive(true);
        var note = ShowPassword.transform;
        if (note.childCount > 0 && note.GetChild(0).GetComponent<Text>() is { } text) text.text = PasswordText;
        ClueBook.Note(new Clue(PasswordClueId, ClueKind.Password, PasswordText.Trim()));
        Tween.Scale(note, 1f, 1f).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(() => StartCoroutine(wait()));
    }

    IEnumerator wait()
    {
        yield return Wait.RealSeconds(5f);
        if (!ShowPassword.IsAlive()) yield break;
        Tween.Scale(ShowPassword.transform, 0f, 1f).SetEase(Ease.OutBounce).SetUpdate(true);
        yield return Wait.RealSeconds(1f);
        if (ShowPassword.IsAlive()) ShowPassword.SetActive(false);
    }

    /// <summary>Level 2's rope scene: glass, a magic flash, the ropes gone, the hands drawn back.</summary>
    IEnumerator SPwait()
    {
        yield return Wait.RealSeconds(0.5f);
        if (glass.IsAlive()) glass.SetActive(true);
        yield return Wait.RealSeconds(2.5f);
        if (magicpartical.IsAlive()) magicpartical.SetActive(true);
        yield return Wait.RealSeconds(0.5f);
        foreach (var rope in ropes) if (rope.IsAlive()) Destroy(rope);
        yield return Wait.RealSeconds(1f);
        if (magicpartical.IsAlive()) magicpartical.SetActive(false);
        yield return Wait.RealSeconds(1f);
        if (Hands.IsAlive())
        {
            var hands = Hands.transform;
            hands.Rotate(new Vector3(66.43f + hands.localRotation.X, 0f, 0f));
            var at = hands.localPosition;
            // On real time like the rest of the scene, so the hands still slide back while the clock is slowed.
            Tween.LocalMove(hands, new Vector3(at.X, at.Y, -0.61f), 1f).SetUpdate(true);
        }
        yield return Wait.RealSeconds(1f);
        if (Hands.IsAlive()) Hands.SetActive(false);
    }
}
