using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// On the player: a step each time the body has walked a stride, the sound of the room's floor,
/// through the sound manager's effects. The stride is the head bob's, so with the bob on a step
/// lands as the view dips. Louder when running. Nothing here touches the game's state or its random numbers.
/// </summary>
public sealed class PlayerFootsteps : MonoBehaviour
{
    /// <summary>Planar speed under which the player is standing still.</summary>
    public const float Moving = 0.5f;
    /// <summary>Planar speed over which the player is running.</summary>
    public const float Running = 4.2f;
    /// <summary>Planar speed over which the body was moved, not walked.</summary>
    public const float Teleported = 12f;
    /// <summary>Quiet enough that a walking step stays a few dB under the clown's tread 8 units off.</summary>
    public const float WalkVolume = 0.08f, RunVolume = 0.17f;

    public HousePlan? Plan;
    public HouseData? House;

    CharacterController? body;
    FirstPersonController? walker;
    float walked;
    int steps;
    StepSurface surface = StepSurface.Wood;

    /// <summary>Steps taken so far, and the surface of the last.</summary>
    public int Steps => steps;
    public StepSurface Surface => surface;

    protected override void Awake()
    {
        body = GetComponent<CharacterController>();
        walker = GetComponent<FirstPersonController>();
    }

    protected override void Update()
    {
        if (body is null) return;
        var v = body.velocity;
        var planar = new Vector2(v.X, v.Z).Length();
        // Faster than any run is the player being put somewhere (a level's start, the catch): no step.
        if (!body.isGrounded || planar < Moving || planar > Teleported || Time.deltaTime <= 0)
        {
            walked = 0;
            return;
        }
        walked += planar * Time.deltaTime;
        var stride = 1f / MathF.Max(0.2f, walker?.bobFrequency ?? 0.9f);
        if (walked < stride) return;
        walked -= stride;
        Step(planar >= Running);
    }

    void Step(bool running)
    {
        surface = SurfaceHere();
        // Takes in a scrambled order, from the step count alone.
        var take = (int)((uint)(steps * 2654435761u) >> 29) % StepSounds.Takes;
        steps++;
        // The listener's own feet: not placed, so no source is made and no ray is cast per step.
        SoundManager.instance?.PlayEffect(StepSounds.Of(surface, take), running ? RunVolume : WalkVolume);
    }

    StepSurface SurfaceHere()
    {
        if (Plan is null || House is null) return surface;
        var (x, y) = Plan.CellAt(transform.position.X, transform.position.Z);
        // A doorway or a wall's edge keeps the floor of the last step.
        return House.Room(Plan[x, y]) is { } room ? StepSounds.SurfaceOf(room.FloorPattern) : surface;
    }
}
