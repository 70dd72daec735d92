namespace Marbleton.Game;

/// <summary>The kinds of door leaf the house builder hands over to be made working doors.</summary>
public enum DoorKind { Single, MainLeft, MainRight, KeyDoor, KeypadDoor, Locked, Padlocked }
