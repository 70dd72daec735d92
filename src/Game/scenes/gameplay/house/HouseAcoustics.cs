using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// How the house sounds: a reverb zone over every room of the plan, and which layers stop sound.
/// </summary>
public static class HouseAcoustics
{
    /// <summary>
    /// The layers whose colliders muffle a sound: walls, windows, the garage door and solid furniture
    /// (Default), door leaves, padlocks and clue props (Interactable). Not the first-person hands at
    /// the camera. The clown and the friend are trigger volumes, which never block, and the listener
    /// stands inside the player's own body, which a ray leaving it does not meet.
    /// </summary>
    public static readonly int OcclusionMask = (1 << LayerMask.Default) | (1 << LayerMask.Interactable);

    /// <summary>The room a floor letter of the plan sounds like; outdoors (porch, yard) has none.</summary>
    public static AudioReverbPreset? PresetOf(char room) => room switch
    {
        't' => AudioReverbPreset.Bathroom,
        // The corridor is one long hard space with the hall, open to it through the arch.
        'h' or 'c' => AudioReverbPreset.Hall,
        'g' => AudioReverbPreset.Garage,
        'l' or 'k' or 'd' or 'b' or 'n' or 's' => AudioReverbPreset.Room,
        _ => null,
    };

    /// <summary>
    /// One zone per rectangle of each room's floor, reaching half a cell into the walls around it so
    /// that a doorway is in the room on either side; outside the house, no reverb.
    /// </summary>
    public static void Build(HousePlan plan, Transform parent)
    {
        var audio = Engine.Current.Audio;
        audio.OcclusionLayerMask = OcclusionMask;
        audio.Reverb = AudioReverbPreset.Off;
        var root = Primitive.Empty("Acoustics", parent).transform;
        foreach (var room in "lhkcdbntsg")
        {
            if (PresetOf(room) is not { } preset) continue;
            foreach (var r in plan.GreedyRects(c => c == room))
            {
                var (c, s) = plan.WorldRect(r);
                var zone = Primitive.Empty("Room_" + room, root, new Vector3(c.X, HouseBuilder.WallHeight * 0.5f, c.Y)).AddComponent<AudioReverbZone>();
                zone.reverbPreset = preset;
                zone.size = new Vector3(s.X + plan.CellSize, HouseBuilder.WallHeight, s.Y + plan.CellSize);
            }
        }
    }
}
