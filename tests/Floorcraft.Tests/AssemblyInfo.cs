// The runtime keeps one engine and the input state in static fields, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
