using System.Runtime.CompilerServices;
using System.Numerics;
using Marbleton.Platform;
using Raylib_cs;
using PCamera = Marbleton.Platform.Camera;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// Dust floating in the flashlight's beam: motes hung on a lattice fixed in the house, each
/// drifting round its own cell with the game clock, lit by where it sits in the cone. Nothing of
/// it is game state: the same clock draws the same motes.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>How far into the beam motes show, and the lattice they hang on.</summary>
    const float DustReach = 3.5f, DustCell = 0.34f;
    /// <summary>The radius of a lattice cell's bounding sphere.</summary>
    const float CellRadius = DustCell * 0.8660254f;

    /// <summary>The most motes a view draws, by quality (none on Low).</summary>
    public static int DustMotes(RenderQuality q) => q switch { RenderQuality.High => 320, RenderQuality.Medium => 180, _ => 0 };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DrawDust(RenderWorld world, PCamera cam)
    {
        var cap = DustMotes(Quality);
        if (cap == 0 || cam.ambientOverride is not null || world.FlashlightFor(cam) is not { } spot) return;
        var origin = spot.transform.position;
        var dir = spot.transform.forward;
        var cosOuter = MathF.Cos(spot.spotAngle * 0.5f * MathX.Deg2Rad);
        var cosInner = MathF.Cos(MathF.Min(spot.innerSpotAngle, spot.spotAngle - 0.5f) * 0.5f * MathX.Deg2Rad);
        var tanOuter = MathF.Tan(spot.spotAngle * 0.5f * MathX.Deg2Rad);
        var radius = DustReach * tanOuter;
        var far = origin + dir * DustReach;
        var lo = Vector3.Min(origin, far) - new Vector3(radius);
        var hi = Vector3.Max(origin, far) + new Vector3(radius);
        var tint = ToRl(spot.color);
        var t = (float)(GameTime % 10000.0);
        var right = cam.transform.right;
        var up = cam.transform.up;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var drawn = 0;
        int x0 = (int)MathF.Floor(lo.X / DustCell), x1 = (int)MathF.Floor(hi.X / DustCell);
        int y0 = (int)MathF.Floor(lo.Y / DustCell), y1 = (int)MathF.Floor(hi.Y / DustCell);
        int z0 = (int)MathF.Floor(lo.Z / DustCell), z1 = (int)MathF.Floor(hi.Z / DustCell);
        for (var x = x0; x <= x1 && drawn < cap; x++)
            for (var y = y0; y <= y1 && drawn < cap; y++)
                for (var z = z0; z <= z1 && drawn < cap; z++)
                {
                    // A mote stays inside its cell: a cell whose bounding sphere misses the beam holds
                    // none to draw, and most of the box round the cone is such cells.
                    var c = (new Vector3(x, y, z) + new Vector3(0.5f)) * DustCell - origin;
                    var alongC = Vector3.Dot(c, dir);
                    if (alongC + CellRadius < 0.3f || alongC - CellRadius > DustReach) continue;
                    if ((c - dir * alongC).Length() - CellRadius > (alongC + CellRadius) * tanOuter) continue;
                    var h = DustHash(x, y, z);
                    if (h.W > 0.55f) continue; // not every cell holds a mote
                    // A slow wander inside the cell, wrapping round it; faded near its walls so the wrap never shows.
                    var drift = new Vector3(
                        MathF.Sin(t * (0.11f + 0.07f * h.X) + h.Y * 6.28f) * 0.35f + t * 0.012f,
                        MathF.Sin(t * (0.09f + 0.05f * h.Y) + h.Z * 6.28f) * 0.3f - t * 0.008f,
                        MathF.Cos(t * (0.1f + 0.06f * h.Z) + h.X * 6.28f) * 0.35f);
                    var f = new Vector3(Frac(h.X + drift.X), Frac(h.Y + drift.Y), Frac(h.Z + drift.Z));
                    var edge = MathF.Sin(f.X * MathF.PI) * MathF.Sin(f.Y * MathF.PI) * MathF.Sin(f.Z * MathF.PI);
                    var p = new Vector3(x + f.X, y + f.Y, z + f.Z) * DustCell;
                    var v = p - origin;
                    var along = Vector3.Dot(v, dir);
                    if (along < 0.3f || along > DustReach) continue;
                    var cone = Smooth(cosOuter, cosInner, along / v.Length());
                    if (cone <= 0) continue;
                    var fade = 1 - along / DustReach * 0.8f;
                    var twinkle = 0.6f + 0.4f * MathF.Sin(t * (1.3f + h.W * 2) + h.X * 20);
                    var a = cone * fade * MathF.Sqrt(edge) * twinkle;
                    if (a < 0.02f) continue;
                    Rlgl.Color4ub(tint.R, tint.G, tint.B, (byte)Math.Clamp((int)(a * 255), 0, 255));
                    var size = 0.007f + 0.01f * h.Y;
                    var r = right * size; var u = up * size;
                    Corner(p - r + u, 0, 0);
                    Corner(p - r - u, 0, 1);
                    Corner(p + r - u, 1, 1);
                    Corner(p + r + u, 1, 0);
                    drawn++;
                }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DustDrawn = drawn;
    }

    /// <summary>Motes drawn in the last view, for the benchmark.</summary>
    public int DustDrawn { get; private set; }

    static float Frac(float v) => v - MathF.Floor(v);

    static float Smooth(float e0, float e1, float x)
    {
        var k = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return k * k * (3 - 2 * k);
    }

    static Vector4 DustHash(int x, int y, int z)
    {
        unchecked
        {
            var h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791);
            float Next()
            {
                h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
                return (h & 0xFFFFFF) / (float)0x1000000;
            }
            return new Vector4(Next(), Next(), Next(), Next());
        }
    }
}
