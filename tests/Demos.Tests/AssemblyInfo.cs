// One game runs per process (Game.Current, which the statics read through), and the log capture, asset
// overrides and the shared random stream are process-wide: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
