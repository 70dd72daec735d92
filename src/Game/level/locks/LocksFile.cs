namespace Marbleton.Game;

/// <summary>content/puzzles/locks.json: the answers of the code panels and the question. Where each padlock hangs is level data (levels.json doors).</summary>
public sealed class LocksFile
{
    public const int MaxFileBytes = 64 * 1024;
    public static readonly string[] PadlockNames = ["lock1", "lock2", "lock3"];

    public string keypadCode = "";
    public string[] passwords = [];
    public string question = "";
    public string answer = "";
    public string doorCode = "";

    public const string FileName = "puzzles/locks.json";

    public static LocksFile LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, Parse);

    /// <summary>Reads the file; throws <see cref="FormatException"/> when it is not a locks document.</summary>
    public static LocksFile Parse(byte[] utf8)
    {
        var file = ContentFile.Json<LocksFile>(utf8, MaxFileBytes, "locks");
        if (!Digits(file.keypadCode, 3)) throw new FormatException("locks: keypadCode must be three digits");
        if (!Digits(file.doorCode, 4)) throw new FormatException("locks: doorCode must be four digits");
        if (file.answer.Length != 1) throw new FormatException("locks: answer must be one character");
        if (file.passwords.Length == 0 || file.passwords.Any(string.IsNullOrEmpty)) throw new FormatException("locks: passwords are missing");
        if (string.IsNullOrWhiteSpace(file.question)) throw new FormatException("locks: the question is missing");
        return file;
    }

    static bool Digits(string? s, int n) => s is not null && s.Length == n && s.All(char.IsAsciiDigit);
}
