// The end-to-end tests share the demo package that the player builds on first use and open real
// windows: they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
