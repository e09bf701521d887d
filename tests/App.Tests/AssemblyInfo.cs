// The engine keeps one current game and process-wide statics; tests share them, so run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
