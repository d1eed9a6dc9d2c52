/*
 * Finds routes for NavMesh.FindPath in two stages. Run snaps both ends to the mesh, expands
 * polygons from a binary heap by cost so far plus an estimate, and records the parent and link
 * that gave each polygon its lowest cost. It walks the parents back into path.polygons, then
 * StringPull turns those polygons and links into corners, with Narrow shifting portals off walls
 * and kerbs. The per-polygon arrays keep old data between runs, so an entry counts only where its
 * stamp equals the current generation.
 */
using System.Numerics;

namespace Vantage.Engine.Navigation;

/// <summary>
/// A* over the polygons of one mesh, then the funnel over the shared edges for the corner path. The buffers
/// live as long as the mesh, so a search allocates nothing once they have grown. One thread only.
/// </summary>
internal sealed class PathSearch
{
    readonly NavMesh mesh;
    readonly float[] g;
    readonly int[] parent;
    /// <summary>
    /// Index into the parent polygon's links, not into this polygon's own; unset for the start
    /// polygon.
    /// </summary>
    readonly int[] parentLink;
    /// <summary>
    /// Where the best route so far enters the polygon: a link's midpoint, or the snapped start. The
    /// next leg is measured from here.
    /// </summary>
    readonly Vector3[] entry;
    readonly int[] seen;
    readonly int[] closed;
    readonly List<int> visited = [];
    readonly float[] costs = new float[NavMesh.AreaCount];
    readonly List<Vector3> lefts = new(96);
    readonly List<Vector3> rights = new(96);
    Open[] heap = new Open[64];
    int heapCount;
    int generation;

    /// <summary>
    /// G is the cost when pushed; comparing it with g shows whether a cheaper push has replaced
    /// this entry.
    /// </summary>
    readonly record struct Open(float F, float G, int Polygon);

    public PathSearch(NavMesh mesh)
    {
        this.mesh = mesh;
        int n = mesh.PolygonCount;
        g = new float[n];
        parent = new int[n];
        parentLink = new int[n];
        entry = new Vector3[n];
        seen = new int[n];
        closed = new int[n];
        visited.Capacity = n;
        heap = new Open[Math.Max(64, n)];
    }

    public PathStatus Run(Vector3 start, Vector3 goal, ReadOnlySpan<float> areaCosts, float snapDistance, float radius, NavPath path)
    {
        // Clearing comes first so that a rejected cost or a start off the mesh leaves an empty,
        // Invalid path, not the previous result.
        path.Clear();
        float minCost = float.PositiveInfinity;
        for (int a = 0; a < costs.Length; a++)
        {
            // With five entries passed, areas 0..4 use them and 5..31 take the mesh's defaults.
            float c = a < areaCosts.Length ? areaCosts[a] : mesh.GetDefaultAreaCost(a);
            // Written as a negation so that NaN is rejected too.
            if (!(c >= 0)) throw new ArgumentException($"Area {a} has cost {c}; costs are 0 or more (infinity forbids).", nameof(areaCosts));
            costs[a] = c;
            minCost = MathF.Min(minCost, c);
        }
        if (float.IsPositiveInfinity(minCost)) minCost = 0;

        var from = mesh.FindNearestPoint(start, snapDistance);
        if (!from.IsValid) return path.Status;
        var to = mesh.FindNearestPoint(goal, snapDistance);
        int goalPoly = to.Polygon;
        var goalPos = to.IsValid ? to.Position : goal;

        NextGeneration();
        heapCount = 0;
        visited.Clear();
        int sp = from.Polygon;
        seen[sp] = generation;
        g[sp] = sp == goalPoly ? NavPath.DistanceXZ(from.Position, goalPos) : 0;
        parent[sp] = -1;
        entry[sp] = from.Position;
        visited.Add(sp);
        Push(new Open(g[sp], g[sp], sp));

        int reached = -1;
        while (heapCount > 0)
        {
            var top = Pop();
            int p = top.Polygon;
            // Improved polygons are pushed again, not moved in the heap. An entry with G 12 and F
            // 13 pops before a better one with G 9 and F 15, and is dropped here because 12 > 9.
            if (closed[p] == generation || top.G > g[p]) continue;
            closed[p] = generation;
            if (p == goalPoly) { reached = p; break; }
            // The start polygon may lie in a forbidden area: walking out of it is still allowed.
            float here = costs[mesh.GetArea(p)];
            if (float.IsPositiveInfinity(here)) here = 1f;
            var links = mesh.GetLinks(p);
            for (int k = 0; k < links.Length; k++)
            {
                int nb = links[k].To;
                float cost = costs[mesh.GetArea(nb)];
                if (float.IsPositiveInfinity(cost) || closed[nb] == generation) continue;
                var mid = links[k].Midpoint;
                // Each leg is charged at the cost of the area it runs through.
                float ng = g[p] + NavPath.DistanceXZ(entry[p], mid) * here;
                // Straight distance at the cheapest area's cost cannot exceed what the remaining
                // legs are charged. One area with cost 0 makes this 0 throughout.
                float h = NavPath.DistanceXZ(mid, goalPos) * minCost;
                // The last leg inside the goal polygon is known exactly, so it goes into g and the
                // estimate drops to 0. Entrances to the goal then compete on total cost.
                if (nb == goalPoly)
                {
                    ng += NavPath.DistanceXZ(mid, goalPos) * cost;
                    h = 0;
                }
                if (seen[nb] == generation && ng >= g[nb]) continue;
                if (seen[nb] != generation) visited.Add(nb);
                seen[nb] = generation;
                g[nb] = ng;
                parent[nb] = p;
                parentLink[nb] = k;
                entry[nb] = mid;
                Push(new Open(ng + h, ng, nb));
            }
        }

        Vector3 end;
        if (reached >= 0)
        {
            end = goalPos;
            path.Status = PathStatus.Complete;
        }
        else
        {
            // Unreachable: head for the reachable point nearest to the goal.
            float best = float.PositiveInfinity;
            end = from.Position;
            foreach (int p in visited)
            {
                var q = mesh.ClosestPointOn(p, goal);
                float d = NavPath.DistanceXZ(q, goal);
                // Neighbours often share the same nearest point on a common edge; within 1e-5 of a
                // tie the polygon that is cheaper to reach wins.
                if (d < best - 1e-5f || (d < best + 1e-5f && reached >= 0 && g[p] < g[reached]))
                {
                    best = d;
                    reached = p;
                    end = q;
                }
            }
            path.Status = PathStatus.Partial;
        }

        // The start's parent of -1 ends the walk.
        for (int p = reached; p >= 0; p = parent[p]) path.polygons.Add(p);
        path.polygons.Reverse();
        StringPull(from.Position, end, radius, path);
        return path.Status;
    }

    void StringPull(Vector3 start, Vector3 end, float radius, NavPath path)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        var polys = path.polygons;
        // One portal per step between polygons, with start and end as zero-width portals: three
        // polygons give four entries.
        for (int i = 1; i < polys.Count; i++)
        {
            var link = mesh.GetLinks(polys[i - 1])[parentLink[polys[i]]];
            Vector3 l = link.Left, r = link.Right;
            if (radius > 0) Narrow(polys[i - 1], polys[i], ref l, ref r, radius);
            lefts.Add(l);
            rights.Add(r);
        }
        lefts.Add(end);
        rights.Add(end);

        var corners = path.corners;
        corners.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexI = 0, leftI = 0, rightI = 0;
        for (int i = 1; i < lefts.Count; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            // The right side moves only if that narrows the funnel. With apex (0, 0), right (1, 1)
            // and left (-1, 1) in x and z, r (0.5, 2) gives 1.5 here and -2.5 against left, so it
            // is taken.
            if (Turn(apex, right, r) >= 0)
            {
                if (Turn(apex, left, r) <= 0) { right = r; rightI = i; }
                else
                {
                    // The right side swung past the left one: the left point is a corner.
                    AddCorner(corners, left);
                    apex = right = left;
                    apexI = rightI = leftI;
                    // Scanning resumes just after the corner's portal, as later ones were judged
                    // from the old apex. Both sides now equal the apex, so every turn is 0 and the
                    // next portal is accepted.
                    i = apexI;
                    continue;
                }
            }
            if (Turn(apex, left, l) <= 0)
            {
                if (Turn(apex, right, l) >= 0) { left = l; leftI = i; }
                else
                {
                    AddCorner(corners, right);
                    apex = left = right;
                    apexI = leftI = rightI;
                    i = apexI;
                }
            }
        }
        AddCorner(corners, end);
    }

    /// <summary>Pulls a portal's ends in by the walker's radius where they touch a wall or a kerb.</summary>
    void Narrow(int from, int to, ref Vector3 left, ref Vector3 right, float radius)
    {
        float len = NavPath.DistanceXZ(left, right);
        if (len < 1e-5f) return;
        // Both polygons are asked, since the wall or kerb may lie along the outline of only one.
        bool hardLeft = mesh.IsHardPoint(from, left, costs) || mesh.IsHardPoint(to, left, costs);
        bool hardRight = mesh.IsHardPoint(from, right, costs) || mesh.IsHardPoint(to, right, costs);
        if (!hardLeft && !hardRight) return;
        // Divided by ground length, so y changes in proportion and a pulled end stays on the
        // edge's line.
        var dir = (left - right) / len;
        // pulled in by r·√2, a path that turns a right-angled corner between two portals still clears it by r
        radius *= 1.42f;
        // A radius of 0.3 has become 0.426, so portals up to 0.852 wide collapse to their middle.
        if (hardLeft && hardRight && len <= 2 * radius)
        {
            // narrower than the walker: aim for the middle
            left = right = (left + right) * 0.5f;
            return;
        }
        // Capped so that a single hard end stops at the other end.
        float pull = MathF.Min(radius, len);
        if (hardLeft) left -= dir * pull;
        if (hardRight) right += dir * pull;
    }

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        // Needs a corner already in the list; StringPull adds the start first. Points differing
        // only in height count as duplicates.
        if (NavPath.DistanceXZ(corners[^1], p) > 1e-5f) corners.Add(p);
    }

    /// <summary>Positive when c lies to the left of the way from a to b, seen from above.</summary>
    static float Turn(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    void NextGeneration()
    {
        // Raising the stamp invalidates all entries without clearing arrays. It is at least 1 in a
        // run, so fresh zeros never match.
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
    }

    void Push(Open o)
    {
        // Repeated pushes of one polygon can outgrow the initial size.
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (heap[up].F <= o.F) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = o;
    }

    Open Pop()
    {
        // The heap must not be empty. The last entry fills the root's gap, sinking past children
        // with a smaller F.
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].F < heap[c].F) c++;
            if (heap[c].F >= last.F) break;
            heap[i] = heap[c];
            i = c;
        }
        heap[i] = last;
        return top;
    }
}
