using Xunit;

// the game's class-level values are shared by every test, so tests run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
