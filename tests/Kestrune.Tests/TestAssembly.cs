// The engine keeps one current loop per process, so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
