using System.Numerics;

namespace Gridiron.Engine.Navigation;

// Paths: the straight line where it is clear, else a search over the polygons and the funnel through their portals.
public sealed partial class NavMesh
{
    // Search scratch, reused by every query.
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly Vector3[] entry;
    private readonly int[] seenMark;
    private readonly int[] closedMark;
    private readonly int[] heapNode;
    private readonly float[] heapKey;
    private readonly List<int> pathPolygons = [];
    private readonly List<Vector3> portalLeft = [];
    private readonly List<Vector3> portalRight = [];
    private int searchMark;
    private int heapCount;

    /// <summary>Finds a path over the polygons of <paramref name="areaMask"/>.</summary>
    /// <param name="start">Where the path starts; off the mesh it starts from the nearest mesh point.</param>
    /// <param name="end">Where it should end; off the mesh it ends at the nearest mesh point.</param>
    /// <param name="areaMask">The areas the path may cross.</param>
    /// <param name="agentRadius">Distance kept from wall and edge corners when turning round them.</param>
    /// <param name="corners">Cleared, then filled with the turning points from start to end (at least two on success).</param>
    /// <remarks>
    /// Where the straight line between the two ends crosses only walkable polygons, clear of every corner by more
    /// than <see cref="StraightClearance"/> (and of wall and edge corners by the agent's radius as well), that line is
    /// the path and no search is made: the search would give the same two points.
    /// </remarks>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 end, int areaMask, float agentRadius, List<Vector3> corners) =>
        CalculatePath(start, end, areaMask, agentRadius, corners, allowStraight: true);

    /// <summary>How far from a polygon's corner the straight line must pass for it to be taken without a search.</summary>
    /// <remarks>Nearer a corner the search may go round the other side of it, by less than rounding can tell apart.</remarks>
    public const float StraightClearance = 0.05f;

    /// <summary>How many paths were the straight line, taken without a search (tests read it).</summary>
    internal long StraightPaths { get; private set; }

    /// <summary>The path, by the straight line where it may be taken (<paramref name="allowStraight"/>) or else by search.</summary>
    internal NavPathStatus CalculatePath(Vector3 start, Vector3 end, int areaMask, float agentRadius, List<Vector3> corners, bool allowStraight)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!IsFinite(start) || !IsFinite(end))
        {
            return NavPathStatus.Invalid;
        }

        var from = FindNearest(start, float.PositiveInfinity, areaMask, out var startPoint);
        var to = FindNearest(end, float.PositiveInfinity, areaMask, out var endPoint);
        if (from < 0 || to < 0)
        {
            return NavPathStatus.Invalid;
        }

        if (allowStraight && from != to && IsStraight(from, to, startPoint, endPoint, areaMask, agentRadius))
        {
            StraightPaths++;
            corners.Add(startPoint);
            corners.Add(SameXz(startPoint, endPoint) ? startPoint : endPoint);
            return NavPathStatus.Complete;
        }

        var status = Search(from, to, startPoint, end, areaMask, ref endPoint);
        BuildPortals(startPoint, endPoint, agentRadius);
        PullString(corners);
        return status;
    }

    // Walks the segment from polygon to polygon (each is convex, so it leaves through one edge): true when it reaches
    // the end's polygon through walkable neighbours, crossing every edge well inside the opening the search's funnel
    // would see there (the edge less the agent's radius at wall and edge corners).
    private bool IsStraight(int from, int to, Vector3 startPoint, Vector3 endPoint, int areaMask, float agentRadius)
    {
        var dx = endPoint.X - startPoint.X;
        var dz = endPoint.Z - startPoint.Z;
        var lineLength = MathF.Sqrt((dx * dx) + (dz * dz));
        var current = from;
        var entered = 0f;
        for (var guard = 0; guard < polygons.Length; guard++)
        {
            var poly = polygons[current];
            var exitEdge = -1;
            var exitT = float.PositiveInfinity;
            for (var k = 0; k < poly.Length; k++)
            {
                var a = vertices[poly[k]];
                var b = vertices[poly[Next(k, poly.Length)]];
                var ex = b.X - a.X;
                var ez = b.Z - a.Z;

                // Inside is to the left of each edge (counter-clockwise); the line leaves where it turns right of one.
                var rate = (ex * dz) - (ez * dx);
                if (rate >= 0f)
                {
                    continue;
                }

                var t = -((ex * (startPoint.Z - a.Z)) - (ez * (startPoint.X - a.X))) / rate;
                if (t < exitT)
                {
                    exitT = t;
                    exitEdge = k;
                }
            }

            if (exitEdge < 0 || exitT < entered - 1e-6f)
            {
                return false;
            }

            if (exitT >= 1f)
            {
                // The end lies in this polygon: the line is the path only if it is the end's own.
                return current == to;
            }

            var next = neighbours[current][exitEdge];
            if (next < 0 || !InMask(next, areaMask))
            {
                return false;
            }

            // Where along the edge it crosses, from its right end (the edge's start) to its left.
            var ri = poly[exitEdge];
            var li = poly[(exitEdge + 1) % poly.Length];
            var right = vertices[ri];
            var left = vertices[li];
            var length = MathF.Sqrt(((left.X - right.X) * (left.X - right.X)) + ((left.Z - right.Z) * (left.Z - right.Z)));
            var cx = startPoint.X + (dx * exitT) - right.X;
            var cz = startPoint.Z + (dz * exitT) - right.Z;
            var along = length > 1e-6f ? ((cx * (left.X - right.X)) + (cz * (left.Z - right.Z))) / length : 0f;
            var inset = agentRadius > 0f ? MathF.Min(agentRadius, length * 0.5f) : 0f;
            var lowest = (boundaryVertex[ri] ? inset : 0f) + StraightClearance;
            var highest = length - (boundaryVertex[li] ? inset : 0f) - StraightClearance;

            // Nor may an end lie on the edge: the funnel then starts or ends on an opening and can turn at its corner.
            var reach = exitT * lineLength;
            if (along < lowest || along > highest || reach < StraightClearance || lineLength - reach < StraightClearance)
            {
                return false;
            }

            entered = exitT;
            current = next;
        }

        return false;
    }

    private NavPathStatus Search(int from, int to, Vector3 startPoint, Vector3 end, int areaMask, ref Vector3 endPoint)
    {
        pathPolygons.Clear();
        if (from == to)
        {
            pathPolygons.Add(from);
            return NavPathStatus.Complete;
        }

        if (++searchMark == int.MaxValue)
        {
            Array.Clear(seenMark);
            Array.Clear(closedMark);
            searchMark = 1;
        }

        heapCount = 0;
        cost[from] = 0f;
        parent[from] = -1;
        entry[from] = startPoint;
        seenMark[from] = searchMark;
        Push(from, Vector3.Distance(startPoint, endPoint));
        var best = from;
        var bestDistance = float.PositiveInfinity;
        var reached = false;
        while (heapCount > 0)
        {
            var n = Pop();
            if (closedMark[n] == searchMark)
            {
                continue;
            }

            closedMark[n] = searchMark;
            if (n == to)
            {
                reached = true;
                break;
            }

            var gap = Vector3.DistanceSquared(ClosestPointOn(n, end), end);
            if (gap < bestDistance)
            {
                bestDistance = gap;
                best = n;
            }

            var poly = polygons[n];
            for (var k = 0; k < poly.Length; k++)
            {
                var m = neighbours[n][k];
                if (m < 0 || closedMark[m] == searchMark || !InMask(m, areaMask))
                {
                    continue;
                }

                var mid = CrossingPoint(vertices[poly[k]], vertices[poly[(k + 1) % poly.Length]], entry[n], endPoint);
                var g = cost[n] + Vector3.Distance(entry[n], mid);
                if (m == to)
                {
                    g += Vector3.Distance(mid, endPoint);
                }

                if (seenMark[m] == searchMark && g >= cost[m])
                {
                    continue;
                }

                seenMark[m] = searchMark;
                cost[m] = g;
                parent[m] = n;
                entry[m] = mid;
                Push(m, m == to ? g : g + Vector3.Distance(mid, endPoint));
            }
        }

        var last = to;
        var status = NavPathStatus.Complete;
        if (!reached)
        {
            last = best;
            endPoint = ClosestPointOn(best, end);
            status = NavPathStatus.Partial;
        }

        for (var p = last; p >= 0; p = parent[p])
        {
            pathPolygons.Add(p);
        }

        pathPolygons.Reverse();
        return status;
    }

    // Where the straight line from `from` to `to` crosses the edge a-b, clamped to the edge. Costing a step through
    // that point rather than the edge's middle keeps the search on the corridor the straight line runs through.
    private static Vector3 CrossingPoint(Vector3 a, Vector3 b, Vector3 from, Vector3 to)
    {
        var ex = b.X - a.X;
        var ez = b.Z - a.Z;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var denominator = (dx * ez) - (dz * ex);
        float t;
        if (MathF.Abs(denominator) > 1e-9f)
        {
            t = (((a.X - from.X) * dz) - ((a.Z - from.Z) * dx)) / denominator;
        }
        else
        {
            var lenSq = (ex * ex) + (ez * ez);
            t = lenSq > 0f ? (((to.X - a.X) * ex) + ((to.Z - a.Z) * ez)) / lenSq : 0f;
        }

        return Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    }

    private void BuildPortals(Vector3 startPoint, Vector3 endPoint, float agentRadius)
    {
        portalLeft.Clear();
        portalRight.Clear();
        portalLeft.Add(startPoint);
        portalRight.Add(startPoint);
        for (var i = 0; i + 1 < pathPolygons.Count; i++)
        {
            var a = pathPolygons[i];
            var b = pathPolygons[i + 1];
            var poly = polygons[a];
            for (var k = 0; k < poly.Length; k++)
            {
                if (neighbours[a][k] != b)
                {
                    continue;
                }

                // Leaving a counter-clockwise polygon, the edge's start lies on the right and its end on the left.
                var ri = poly[k];
                var li = poly[(k + 1) % poly.Length];
                var right = vertices[ri];
                var left = vertices[li];
                var span = left - right;
                var length = span.Length();
                if (agentRadius > 0f && length > 1e-6f)
                {
                    var inset = MathF.Min(agentRadius, length * 0.5f);
                    var dir = span / length;
                    if (boundaryVertex[ri])
                    {
                        right += dir * inset;
                    }

                    if (boundaryVertex[li])
                    {
                        left -= dir * inset;
                    }
                }

                portalLeft.Add(left);
                portalRight.Add(right);
                break;
            }
        }

        portalLeft.Add(endPoint);
        portalRight.Add(endPoint);
    }

    // The funnel: walk the portals keeping the narrowest wedge from the last corner; when one side crosses the
    // other, the crossed side's point is a corner of the path.
    private void PullString(List<Vector3> corners)
    {
        var apex = portalLeft[0];
        var left = portalLeft[0];
        var right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (var i = 1; i < portalLeft.Count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            if (Cross(apex, right, r) >= 0f)
            {
                if (SameXz(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, l) <= 0f)
            {
                if (SameXz(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        AddCorner(corners, portalLeft[^1]);
        if (corners.Count == 1)
        {
            corners.Add(corners[0]);
        }
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !SameXz(corners[^1], p))
        {
            corners.Add(p);
        }
    }

    private void Push(int node, float key)
    {
        // At most one push per directed edge (its polygon closes once) plus the start: the heap never overflows.
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (heapKey[up] <= key)
            {
                break;
            }

            heapNode[i] = heapNode[up];
            heapKey[i] = heapKey[up];
            i = up;
        }

        heapNode[i] = node;
        heapKey[i] = key;
    }

    private int Pop()
    {
        var top = heapNode[0];
        var lastNode = heapNode[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var c = (2 * i) + 1;
            if (c >= heapCount)
            {
                break;
            }

            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c])
            {
                c++;
            }

            if (heapKey[c] >= lastKey)
            {
                break;
            }

            heapNode[i] = heapNode[c];
            heapKey[i] = heapKey[c];
            i = c;
        }

        heapNode[i] = lastNode;
        heapKey[i] = lastKey;
        return top;
    }
}
