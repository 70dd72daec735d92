namespace Marbleton.Game;

/// <summary>
/// The code panels a padlock opens; the padlock's lock component (<c>LockSystem</c>) provides
/// them. The look-at interaction finds them on the padlock in view.
/// </summary>
public interface IPadlockPanels
{
    /// <summary>The numeric keypad ("lock1").</summary>
    void OpenPinPanel();
    /// <summary>The letters password ("lock2").</summary>
    void OpenAlfapasswordPanel();
    /// <summary>The question ("lock3").</summary>
    void OpenQuestionPanel();
}
