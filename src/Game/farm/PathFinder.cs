/*
 * Finds a walkable route between two world positions on the object's GridOfNodes. FindPath hands
 * over to HeapSearch.Run, which resolves both positions to nodes, prepares its buffers, expands
 * nodes until the target is popped and has BuildFinalPath follow the parent links back. Costs and
 * parents are written into the grid's shared Node objects, so searches over one grid must run one
 * after another. ReferencePathFinder calls the same static helpers, so a change to them alters
 * both searches.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FarmFactory.Engine;

/// <summary>
/// Best-first search with a Manhattan heuristic over the eight-connected grid on the same object.
/// The open list is a binary heap keyed by (F cost, heuristic, insertion order), which picks exactly
/// the node a front-to-back scan of an insertion-ordered list would pick; buffers are reused.
/// </summary>
public class PathFinder : Behaviour
{
    /// <summary>The pass on which a search gives up: at most one less than this many nodes are expanded.</summary>
    public const int MaxPasses = 2000;

    public GridOfNodes? gridOfNodes;

    readonly HeapSearch _search = new();

    protected override void OnCreated() => gridOfNodes = GetComponent<GridOfNodes>();

    /// <summary>Nodes from the one after the start up to and including the target; empty when there is no path.</summary>
    public List<Node> FindPath(Vector3 startPos, Vector3 targetPos)
    {
        var path = new List<Node>();
        FindPath(startPos, targetPos, path);
        return path;
    }

    /// <summary>Fills <paramref name="path"/> (cleared first) without allocating; false when there is no path.</summary>
    public bool FindPath(Vector3 startPos, Vector3 targetPos, List<Node> path)
    {
        var grid = gridOfNodes ?? throw new InvalidOperationException($"{Name} has no grid of nodes");
        return _search.Run(grid, startPos, targetPos, path);
    }

    /// <summary>
    /// Serves as both step cost and estimate. By the triangle inequality the estimate never exceeds
    /// the remaining cost, so a node's cost is final once it is popped and closed nodes need no
    /// second visit.
    /// </summary>
    internal static int Manhattan(Node a, Node b) =>
        Math.Abs(a.gridPosX - b.gridPosX) + Math.Abs(a.gridPosY - b.gridPosY);

    /// <summary>
    /// Throws when the grid has not been created. Positions below the low edges are clamped to the
    /// first column or row, while those at or past the far edges give null: with a width of 20
    /// centred on 0, x = -15 lands in column 0 and x = 10 finds no node.
    /// </summary>
    internal static bool LookUpEnds(GridOfNodes grid, Vector3 startPos, Vector3 targetPos,
        [NotNullWhen(true)] out Node? start, [NotNullWhen(true)] out Node? target)
    {
        start = grid.GetNodeFromWorldPosition(startPos, true);
        target = grid.GetNodeFromWorldPosition(targetPos, true);
        if (start != null && target != null)
            return true;
        Log.Info("Start or target node = null");
        return false;
    }

    /// <summary>Walks the parents back from the target (start excluded), then stores the path on the grid.</summary>
    internal static void BuildFinalPath(GridOfNodes grid, Node start, Node target, List<Node> path)
    {
        // Stopping at the start matters because its parentNode may still hold a link from an
        // earlier search.
        for (Node? n = target; n != null && n != start; n = n.parentNode)
            path.Add(n);
        path.Reverse();
        // The path must not be the grid's own finalPath list, since this would empty it before the
        // copy. A failed search does not get here and leaves the previous finalPath in place.
        grid.finalPath.Clear();
        grid.finalPath.AddRange(path);
    }

    internal static void ReportTooLong() => Log.Error("pathfined too long loop!");

    /// <summary>Search state indexed by node; stamps stand in for clearing between searches.</summary>
    internal sealed class HeapSearch
    {
        Node[] _heap = [];
        /// <summary>
        /// Heap slot of each node, by Index; valid only while the node is open.
        /// </summary>
        int[] _heapPos = [];
        int[] _order = [];
        /// <summary>
        /// A node is open or closed only if its entry equals _stamp, so raising _stamp forgets the
        /// last search at once.
        /// </summary>
        int[] _openStamp = [];
        int[] _closedStamp = [];
        int _count;
        int _stamp;
        int _columns, _rows;

        public bool Run(GridOfNodes grid, Vector3 startPos, Vector3 targetPos, List<Node> path)
        {
            path.Clear();
            if (!LookUpEnds(grid, startPos, targetPos, out var start, out var target))
                return false;
            var nodes = grid.nodeArray!;
            Prepare(grid.gridSizeX, grid.gridSizeY);

            // Only differences of cost steer the search; starting from 0 keeps the numbers small.
            start.igCost = 0;
            start.ihCost = Manhattan(start, target);
            int inserted = 0;
            Push(start, inserted++);

            int pass = 0;
            while (_count > 0)
            {
                // Tested before the pop, so reaching the limit returns false with the path still
                // empty.
                if (++pass == MaxPasses)
                {
                    ReportTooLong();
                    return false;
                }
                Node current = Pop();
                _closedStamp[Index(current)] = _stamp;
                if (current == target)
                {
                    BuildFinalPath(grid, start, target, path);
                    // When start and target are the same node the path is empty, yet the search
                    // counts as a success.
                    return path.Count > 0 || start == target;
                }

                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = current.gridPosX + dx;
                    if (x < 0 || x >= _columns)
                        continue;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int y = current.gridPosY + dy;
                        if ((dx == 0 && dy == 0) || y < 0 || y >= _rows)
                            continue;
                        Node neighbour = nodes[x, y];
                        int index = x * _rows + y;
                        // A true isWall means walkable, so this skips blocked nodes. A blocked
                        // target is therefore never opened, while a blocked start is still
                        // searched from.
                        if (!neighbour.isWall || _closedStamp[index] == _stamp)
                            continue;
                        // A straight step costs 1 and a diagonal 2. Towards an offset of (3, 2) on
                        // open ground, the neighbours (1, 0) and (1, 1) both have F = 5, but the
                        // diagonal has the smaller heuristic, 3 against 4, and goes first.
                        int cost = current.igCost + Manhattan(current, neighbour);
                        bool inOpen = _openStamp[index] == _stamp;
                        // For a node not yet open, igCost is left over from an earlier search, so
                        // it is overwritten whatever its value.
                        if (cost < neighbour.igCost || !inOpen)
                        {
                            neighbour.igCost = cost;
                            neighbour.ihCost = Manhattan(neighbour, target);
                            neighbour.parentNode = current;
                            // The heuristic is unchanged and the cost fell, so the node can only
                            // move up. It keeps its insertion order, as it would keep its place in
                            // a list.
                            if (inOpen)
                                SiftUp(_heapPos[index]);
                            else
                                Push(neighbour, inserted++);
                        }
                    }
                }
            }
            return false;
        }

        void Prepare(int columns, int rows)
        {
            int size = columns * rows;
            // The shape matters as well as the size, because Index depends on the row count. One
            // slot per node is enough, since a node is pushed at most once per search.
            if (_columns != columns || _rows != rows || _heap.Length < size)
            {
                _columns = columns;
                _rows = rows;
                _heap = new Node[size];
                _heapPos = new int[size];
                _order = new int[size];
                _openStamp = new int[size];
                _closedStamp = new int[size];
                _stamp = 0;
            }
            // Counting starts over here, so old stamps must be wiped or they would match again.
            if (_stamp == int.MaxValue)
            {
                Array.Clear(_openStamp);
                Array.Clear(_closedStamp);
                _stamp = 0;
            }
            _stamp++;
            // A search that stops at its target leaves open nodes in the heap; their references
            // are dropped here.
            Array.Clear(_heap, 0, _count);
            _count = 0;
        }

        int Index(Node n) => n.gridPosX * _rows + n.gridPosY;

        /// <summary>
        /// Insertion numbers are unique within a search, so two different nodes never tie.
        /// </summary>
        bool Before(Node a, Node b)
        {
            int fa = a.FCost, fb = b.FCost;
            if (fa != fb)
                return fa < fb;
            if (a.ihCost != b.ihCost)
                return a.ihCost < b.ihCost;
            return _order[Index(a)] < _order[Index(b)];
        }

        void Push(Node n, int order)
        {
            int index = Index(n);
            // The order must be stored before SiftUp, because Before reads it to break ties.
            _openStamp[index] = _stamp;
            _order[index] = order;
            _heap[_count] = n;
            _heapPos[index] = _count;
            SiftUp(_count++);
        }

        Node Pop()
        {
            Node top = _heap[0];
            // Zero never equals the current stamp, which is at least 1 after Prepare.
            _openStamp[Index(top)] = 0;
            _count--;
            if (_count > 0)
            {
                _heap[0] = _heap[_count];
                _heapPos[Index(_heap[0])] = 0;
                SiftDown(0);
            }
            _heap[_count] = null!;
            return top;
        }

        void SiftUp(int i)
        {
            // The moving node is held aside while later-ranked parents shift down, then written
            // once at its final slot.
            Node n = _heap[i];
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (!Before(n, _heap[parent]))
                    break;
                Place(_heap[parent], i);
                i = parent;
            }
            Place(n, i);
        }

        void SiftDown(int i)
        {
            Node n = _heap[i];
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= _count)
                    break;
                // Takes the child that comes first, so the one moved up also precedes its sibling.
                if (child + 1 < _count && Before(_heap[child + 1], _heap[child]))
                    child++;
                if (!Before(_heap[child], n))
                    break;
                Place(_heap[child], i);
                i = child;
            }
            Place(n, i);
        }

        /// <summary>
        /// Moves go through here to keep _heapPos in step with _heap; a stale slot would make a
        /// later SiftUp move the wrong node.
        /// </summary>
        void Place(Node n, int i)
        {
            _heap[i] = n;
            _heapPos[Index(n)] = i;
        }
    }
}
