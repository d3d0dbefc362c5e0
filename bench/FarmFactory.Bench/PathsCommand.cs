/*
 * Checks that two path searches agree, then compares their speed. For each grid size, Run builds a
 * new world and grid, searches every pair both ways, and compares the results with Same before
 * handing each search to Time. Mismatches go to the error stream and do not stop the run. The exit
 * code is 0 when all paths match, 1 when some differ and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Bench;

/// <summary>
/// The heap path finder and the reference search side by side on the same grids and pairs: every path must
/// match node for node, then each is timed over all pairs.
/// </summary>
public static class PathsCommand
{
    static readonly (int Columns, int Rows)[] Sizes = [(20, 12), (64, 64), (128, 128)];

    public static int Run(string[] args)
    {
        int pairs = 500;
        double minSeconds = 0.5;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The increment consumes the option's value, so the loop does not read it as
                // another option. A missing value throws.
                case "--pairs": pairs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": minSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"paths: unknown option {args[i]} (use --pairs N --seconds S)");
                    return 2;
            }
        }
        Log.ConsoleEnabled = false;
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"path finder vs reference, {pairs} seeded pairs per grid, identical paths required"));
        Console.WriteLine("grid      blocked  found  gave up  mean len   heap µs   ref µs   ref/heap");
        int failures = 0;
        foreach (var (columns, rows) in Sizes)
        {
            World.CreateNew().MakeCurrent();
            var grid = new ObstacleGrid(columns, rows, seed: 7);
            // The seed depends on the size, for example 20012 for 20x12, so each grid gets its own
            // repeatable pairs.
            var list = grid.Pairs(pairs, seed: columns * 1000 + rows);
            var path = new List<Node>();

            int found = 0, gaveUp = 0;
            long length = 0;
            foreach (var (from, to) in list)
            {
                // The reference's result alone does not tell giving up from finding no path, so a
                // rise in the error count during its call marks giving up. It is read before the
                // heap search, whose errors must not count.
                int errors = Log.ErrorCount;
                var expected = grid.Reference.FindPath(from, to);
                bool referenceGaveUp = Log.ErrorCount != errors;
                bool ok = grid.Finder.FindPath(from, to, path);
                if (!Same(expected, path))
                {
                    failures++;
                    Console.Error.WriteLine(string.Create(ci,
                        $"MISMATCH {columns}x{rows} {from} -> {to}: reference {Describe(expected)}, heap {Describe(path)}"));
                    // A mismatched pair is left out of found, gave up and mean length, but is
                    // still timed below.
                    continue;
                }
                if (ok) { found++; length += path.Count; }
                else if (referenceGaveUp) gaveUp++;
            }

            double heapUs = Time(list, minSeconds, (f, t) => grid.Finder.FindPath(f, t, path));
            double refUs = Time(list, minSeconds, (f, t) => grid.Reference.FindPath(f, t));
            // The last column is reference time over heap time: 12 µs against 3 µs prints 4.0x, so
            // larger favours the heap. With nothing found, the mean length prints as 0.
            Console.WriteLine(string.Create(ci,
                $"{columns + "x" + rows,-9} {grid.BlockedFraction,6:P0} {found,6} {gaveUp,8} {(found > 0 ? (double)length / found : 0),9:0.0} {heapUs,9:0.00} {refUs,8:0.00} {refUs / heapUs,9:0.0}x"));
        }
        if (failures > 0)
        {
            Console.Error.WriteLine($"FAILED: {failures} paths differ between the path finder and the reference");
            return 1;
        }
        return 0;
    }

    static bool Same(List<Node> a, List<Node> b)
    {
        if (a.Count != b.Count) return false;
        // Nodes are compared by identity, which works because both searches run on one grid.
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    static string Describe(List<Node> path) =>
        path.Count == 0 ? "no path" : $"{path.Count} nodes, first {path[0]}, last {path[^1]}";

    /// <summary>Mean microseconds per search, over whole rounds of all pairs lasting at least the given time.</summary>
    static double Time((Vector3 From, Vector3 To)[] pairs, double minSeconds, Action<Vector3, Vector3> search)
    {
        // An untimed round first, so JIT compilation and first-use growth weigh less on the
        // figure.
        foreach (var (f, t) in pairs) search(f, t);
        long searches = 0;
        var watch = Stopwatch.StartNew();
        // The clock is checked only between rounds, so each pair counts equally, and at least one
        // round runs even when minSeconds is 0.
        do
        {
            foreach (var (f, t) in pairs) search(f, t);
            searches += pairs.Length;
        } while (watch.Elapsed.TotalSeconds < minSeconds);
        return watch.Elapsed.TotalMicroseconds / searches;
    }
}
