using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The hall clock's hands and pendulum. On the levels whose clue is the clock stopped at 4:17 it
/// stands at 4:17; on the others it goes, from twenty to one in the night, its pendulum swinging
/// in step with the tick it is heard making, so a going clock never reads as the clue.
/// </summary>
public sealed class ClockHands : MonoBehaviour
{
    /// <summary>Hours after twelve that the stopped clock shows: 4:17.</summary>
    public const float StoppedAt = 4f + 17f / 60f;
    /// <summary>Hours after twelve that a going clock shows as the level begins: 12:40.</summary>
    public const float StartsAt = 40f / 60f;
    /// <summary>The pendulum's swing to each side, in degrees; one beat a second, as the tick.</summary>
    public const float Swing = 4f;

    public Transform? Hour, Minute, Pendulum;
    /// <summary>Whether the clock goes on this level; set as the level is built.</summary>
    public bool Going;
    float elapsed;

    /// <summary>Hours after twelve on the face now.</summary>
    public float Shows => Going ? StartsAt + elapsed / 3600f : StoppedAt;

    protected override void Start() => Pose();

    protected override void Update()
    {
        // A stopped clock keeps the pose its start gave it.
        if (!Going) return;
        elapsed += Time.deltaTime;
        Pose();
    }

    void Pose()
    {
        var h = Shows % 12f;
        if (Hour is not null) Hour.localEulerAngles = new(0, 0, h * 30f);
        if (Minute is not null) Minute.localEulerAngles = new(0, 0, h * 60f % 60f * 6f);
        // At an end of its swing on each tick (0 s, 1 s, ...), as the clip has them.
        if (Pendulum is not null) Pendulum.localEulerAngles = new(0, 0, Going ? Swing * MathF.Cos(MathF.PI * elapsed) : 0);
    }
}
