// The engine keeps one current loop per process (like the game's statics), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
