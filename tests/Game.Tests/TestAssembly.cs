// The ad manager's and the music's class-level singletons outlive every test's engine: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
