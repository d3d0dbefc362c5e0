/*
 * Searches the grid by scanning a plain list, giving a result to compare with PathFinder's.
 * FindPath repeatedly takes the best open node, closes it and opens or improves its neighbours
 * until the target is taken. It writes to the same Node fields and the same finalPath as
 * PathFinder, so run the two in turn and keep the first path before starting the second.
 */
using System.Numerics;

/// <summary>
/// The plain form of the search: a linear scan of an insertion-ordered open list and a closed set.
/// Kept as the yardstick that <see cref="PathFinder"/> must match node for node.
/// </summary>
internal sealed class ReferencePathFinder
{
    readonly GridOfNodes _grid;

    public ReferencePathFinder(GridOfNodes grid) => _grid = grid;

    public List<Node> FindPath(Vector3 startPos, Vector3 targetPos)
    {
        var path = new List<Node>();
        if (!PathFinder.LookUpEnds(_grid, startPos, targetPos, out var start, out var target))
            return path;

        start.igCost = 0;
        start.ihCost = PathFinder.Manhattan(start, target);
        var open = new List<Node> { start };
        var closed = new HashSet<Node>();
        int pass = 0;
        while (open.Count > 0)
        {
            if (++pass == PathFinder.MaxPasses)
            {
                PathFinder.ReportTooLong();
                return path;
            }
            Node current = open[0];
            for (int i = 1; i < open.Count; i++)
            {
                Node n = open[i];
                // The strict comparison keeps the earliest inserted node on a full tie, which the
                // heap reproduces with its order numbers.
                if (n.FCost < current.FCost || (n.FCost == current.FCost && n.ihCost < current.ihCost))
                    current = n;
            }
            // Remove keeps the remaining nodes in insertion order; swapping in the last one would
            // change how ties fall.
            open.Remove(current);
            closed.Add(current);
            if (current == target)
            {
                PathFinder.BuildFinalPath(_grid, start, target, path);
                return path;
            }
            // Neighbours come in dx-then-dy order, the same as the loops in HeapSearch.Run, so
            // insertion orders agree.
            foreach (Node neighbour in _grid.GetNeighboringNodes(current))
            {
                if (!neighbour.isWall || closed.Contains(neighbour))
                    continue;
                int cost = current.igCost + PathFinder.Manhattan(current, neighbour);
                bool inOpen = open.Contains(neighbour);
                if (cost < neighbour.igCost || !inOpen)
                {
                    neighbour.igCost = cost;
                    neighbour.ihCost = PathFinder.Manhattan(neighbour, target);
                    neighbour.parentNode = current;
                    if (!inOpen)
                        open.Add(neighbour);
                }
            }
        }
        return path;
    }
}
