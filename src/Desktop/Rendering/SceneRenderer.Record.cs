using System.Numerics;
using Marbleton.Platform;
using PCamera = Marbleton.Platform.Camera;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// What the last main view drew besides the static merge, kept when asked so the play benchmark's
/// bare loop can draw the same visible set: the moving parts (as parts, before they were merged),
/// the see-through ones in their order, the sky, the hands and the shadow pass's moving casters.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>A part as the view drew it: its renderer (whose look is read straight after the frame) and its place.</summary>
    public readonly record struct DrawnPart(MeshRenderer Renderer, Matrix4x4 World);

    public sealed class ViewParts
    {
        public readonly List<DrawnPart> Opaque = new(), Transparent = new(), FirstPerson = new(), Casters = new();
        public bool Sky;
        public Matrix4x4 SkyWorld;
        public Matrix4x4 FirstPersonProj;

        internal void Clear()
        {
            Opaque.Clear(); Transparent.Clear(); FirstPerson.Clear(); Casters.Clear();
            Sky = false;
        }
    }

    /// <summary>When set, each main view keeps <see cref="LastMainParts"/>; off in play, where nobody reads it.</summary>
    public bool RecordParts { get; set; }
    /// <summary>The last main view's parts (empty unless <see cref="RecordParts"/>).</summary>
    public ViewParts LastMainParts { get; } = new();
    bool recording;

    void BeginRecording(RenderWorld world, PCamera cam)
    {
        recording = RecordParts && !prewarming && cam == world.MainCamera;
        if (recording) LastMainParts.Clear();
    }

    void RecordOpaque()
    {
        if (!recording) return;
        foreach (var (r, w, _, _) in opaque) LastMainParts.Opaque.Add(new DrawnPart(r, w));
    }

    void Record(List<DrawnPart> into, MeshRenderer r, Matrix4x4 world)
    {
        if (recording) into.Add(new DrawnPart(r, world));
    }
}
