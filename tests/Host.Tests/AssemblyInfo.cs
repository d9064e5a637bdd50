// Each test runs the host in processes of its own, on folders of its own; the store helpers touch the one static engine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
