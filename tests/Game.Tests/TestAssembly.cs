using Xunit;

// the game's class-level values are shared by every test
[assembly: CollectionBehavior(DisableTestParallelization = true)]
