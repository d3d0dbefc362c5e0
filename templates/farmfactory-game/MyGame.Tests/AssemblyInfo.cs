// The running world, the log and the save store are process-wide: the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
