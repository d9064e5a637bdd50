// Every test drives the one static engine, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
