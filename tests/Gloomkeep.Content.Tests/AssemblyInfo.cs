// Game and engine tests share process-wide static state, reset before each test; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
