/*
 * Finds paths over the baked rectangles. FindPath first swaps an unreachable destination for the
 * nearest point in the start's own component, then Search runs A* from rectangle to rectangle,
 * measuring distance on the ground plane only. BuildChain turns the parent links into a list of
 * rectangles, and Funnel walks the portals between them to place corners where the path must bend.
 * The scratch arrays, heap and lists belong to the map and are overwritten by each query, so
 * queries on one instance must not overlap.
 */
using System.Numerics;

namespace Marbleton.Platform;

public sealed partial class NavMeshData
{
    // Search state, reused across queries; a generation stamp clears it in O(1).
    float[] gScore = null!;
    /// <summary>
    /// Where the best route so far enters each rectangle; the cost of the next leg is measured from
    /// this point.
    /// </summary>
    Vector2[] entry = null!;
    int[] parent = null!;
    int[] parentPortal = null!;
    /// <summary>
    /// A rectangle's score, entry and parents count only while its stamp here equals the current
    /// generation.
    /// </summary>
    int[] seen = null!;
    int generation;
    (float f, float g, int rect)[] heap = null!;
    int heapCount;
    readonly List<int> chain = new();
    readonly List<Vector2> lefts = new();
    readonly List<Vector2> rights = new();
    /// <summary>
    /// Runs parallel to lefts and rights: the rectangle entered at that index, which gives a corner
    /// its height.
    /// </summary>
    readonly List<int> sides = new();

    /// <summary>
    /// Sizes its arrays from rects, so a constructor must assign rects before calling it.
    /// </summary>
    void InitSearch()
    {
        var n = rects.Length;
        gScore = new float[n];
        entry = new Vector2[n];
        parent = new int[n];
        parentPortal = new int[n];
        seen = new int[n];
        heap = new (float, float, int)[Math.Max(16, n * 2)];
    }

    /// <summary>
    /// Finds the corners of a path between two points on the map. A destination in a part of the
    /// map the start cannot reach is replaced by the reachable point nearest to it (a partial path).
    /// </summary>
    internal NavMeshPathStatus FindPath(Vector3 start, int startRect, Vector3 end, int endRect, List<Vector3> corners)
    {
        corners.Clear();
        if (startRect < 0 || endRect < 0) return NavMeshPathStatus.PathInvalid;
        var status = NavMeshPathStatus.PathComplete;
        if (rects[startRect].Component != rects[endRect].Component)
        {
            end = NearestInComponent(rects[startRect].Component, end, out endRect);
            status = NavMeshPathStatus.PathPartial;
        }
        corners.Add(start);
        // A rectangle is convex, so the straight line inside it is the path.
        if (startRect == endRect)
        {
            corners.Add(end);
            return status;
        }
        if (!Search(start, startRect, end, endRect)) { corners.Clear(); return NavMeshPathStatus.PathInvalid; }
        Funnel(start, end, corners);
        return status;
    }

    bool Search(Vector3 start, int startRect, Vector3 end, int endRect)
    {
        generation++;
        // Stamps left from earlier rounds could match once the counter restarts, so they are
        // wiped; restarting at 1 keeps the cleared value 0 meaning unseen.
        if (generation == int.MaxValue) { Array.Clear(seen); generation = 1; }
        heapCount = 0;
        var goal = new Vector2(end.X, end.Z);
        var s = new Vector2(start.X, start.Z);
        Visit(startRect, 0f, s, -1, -1);
        Push(Vector2.Distance(s, goal), 0f, startRect);
        while (heapCount > 0)
        {
            var (_, g, r) = Pop();
            // The heap has no way to lower an entry, so a rectangle can be queued several times
            // and outdated copies are dropped here.
            if (g > gScore[r]) continue; // a cheaper way was found after this entry
            if (r == endRect) { BuildChain(endRect); return true; }
            var from = entry[r];
            var links = rects[r];
            for (var k = links.LinkStart; k < links.LinkStart + links.LinkCount; k++)
            {
                var n = linkOther[k];
                if (n == parent[r]) continue;
                var portal = portals[linkPortal[k]];
                // The crossing is picked greedily from this entry point towards the goal, so costs
                // are estimates and the chain found need not be the shortest.
                var at = PortalPoint(portal, from, goal);
                var cost = g + Vector2.Distance(from, at);
                var h = Vector2.Distance(at, goal);
                // The last leg is added to the cost, so rival ways into the final rectangle
                // compare by full length: 3 to the portal plus 2 to the goal gives g = 5, h = 0.
                if (n == endRect) { cost += h; h = 0f; }
                if (seen[n] == generation && gScore[n] <= cost) continue;
                Visit(n, cost, at, r, linkPortal[k]);
                Push(cost + h, cost, n);
            }
        }
        return false;
    }

    void Visit(int r, float g, Vector2 at, int from, int portal)
    {
        seen[r] = generation;
        gScore[r] = g;
        entry[r] = at;
        parent[r] = from;
        parentPortal[r] = portal;
    }

    /// <summary>Where the line towards the goal crosses the portal, kept inside its ends.</summary>
    Vector2 PortalPoint(in Portal p, Vector2 from, Vector2 goal)
    {
        var inset = MathF.Min(Inset, Vector2.Distance(p.P, p.Q) * 0.25f);
        var dir = Vector2.Normalize(p.Q - p.P);
        var a = p.P + dir * inset;
        var b = p.Q - dir * inset;
        var e = b - a;
        var d = goal - from;
        // Solves from + d*s = a + e*t for t. From (0,0) to goal (4,2) with a portal from (2,0) to
        // (2,4), inset aside, denom is 16 and t is 4/16, giving (2,1).
        var denom = Cross(d, e);
        float t;
        // With the line parallel to the portal, or the goal at the entry point, there is no single
        // crossing, so the portal point nearest to from is used.
        if (MathF.Abs(denom) < 1e-9f)
            t = Vector2.Dot(from - a, e) / MathF.Max(e.LengthSquared(), 1e-12f);
        else
            t = Cross(d, from - a) / denom;
        return a + e * Math.Clamp(t, 0f, 1f);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    void BuildChain(int endRect)
    {
        chain.Clear();
        // The start's parent is -1, which ends the walk.
        for (var r = endRect; r >= 0; r = parent[r]) chain.Add(r);
        chain.Reverse();
    }

    /// <summary>Pulls the path tight through the portals of the rectangle chain.</summary>
    void Funnel(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        lefts.Clear(); rights.Clear(); sides.Clear();
        var s = new Vector2(start.X, start.Z);
        var e = new Vector2(end.X, end.Z);
        lefts.Add(s); rights.Add(s); sides.Add(chain[0]);
        for (var i = 1; i < chain.Count; i++)
        {
            var p = portals[parentPortal[chain[i]]];
            var inset = MathF.Min(Inset, Vector2.Distance(p.P, p.Q) * 0.25f);
            var dir = Vector2.Normalize(p.Q - p.P);
            var a = p.P + dir * inset;
            var b = p.Q - dir * inset;
            // Portals lie on axis-aligned shared edges with the two centres on opposite sides, so
            // even a slanted line between centres gives the right sign.
            var travel = Centre(chain[i]) - Centre(chain[i - 1]);
            // Left is counter-clockwise of the way of travel, seen from above with x right and z up.
            if (Cross(travel, a - b) > 0f) { lefts.Add(a); rights.Add(b); }
            else { lefts.Add(b); rights.Add(a); }
            sides.Add(chain[i]);
        }
        // The destination acts as a portal of zero width, so the loop also tests the final leg
        // against the funnel.
        lefts.Add(e); rights.Add(e); sides.Add(chain[^1]);

        var apex = s;
        var left = s;
        var right = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < lefts.Count; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            // The right side may only turn inwards, towards the left; a portal end that would
            // widen the funnel is ignored.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                // A side equal to the apex has no direction yet and takes any point. Otherwise r
                // must stay right of the left side; once it crosses over, the left point becomes a
                // corner.
                if (Same(apex, right) || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex, apexIndex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes at the portal after the new apex, since later portals were
                    // judged from the old one.
                    i = apexIndex;
                    continue;
                }
            }
            // Mirror image of the right side's test, with the signs reversed.
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (Same(apex, left) || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex, apexIndex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        // A corner already at the destination is overwritten to take its exact height, but a lone
        // start point is kept, so the path has at least two points.
        if (!Same(new Vector2(corners[^1].X, corners[^1].Z), e) || corners.Count == 1) corners.Add(end);
        else corners[^1] = end;
    }

    /// <summary>
    /// Needs the start already in corners, as it compares with the last one to skip repeats.
    /// </summary>
    void AddCorner(List<Vector3> corners, Vector2 p, int index)
    {
        var last = corners[^1];
        if (Same(new Vector2(last.X, last.Z), p)) return;
        corners.Add(new Vector3(p.X, rects[sides[index]].Height, p.Y));
    }

    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;

    Vector2 Centre(int r) => (rects[r].Min + rects[r].Max) * 0.5f;

    /// <summary>
    /// Binary min-heap on f: the parent of slot i is (i - 1) / 2, so slots 3 and 4 sit under 1.
    /// </summary>
    void Push(float f, float g, int rect)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var i = heapCount++;
        heap[i] = (f, g, rect);
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heap[up].f <= heap[i].f) break;
            (heap[up], heap[i]) = (heap[i], heap[up]);
            i = up;
        }
    }

    (float f, float g, int rect) Pop()
    {
        // The caller must make sure the heap is not empty.
        var top = heap[0];
        heap[0] = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= heapCount) break;
            var m = l + 1 < heapCount && heap[l + 1].f < heap[l].f ? l + 1 : l;
            if (heap[i].f <= heap[m].f) break;
            (heap[i], heap[m]) = (heap[m], heap[i]);
            i = m;
        }
        return top;
    }
}
