using System.Runtime.CompilerServices;

// The benchmarks compare the path finder with its reference search.
[assembly: InternalsVisibleTo("FarmFactory.Bench")]
