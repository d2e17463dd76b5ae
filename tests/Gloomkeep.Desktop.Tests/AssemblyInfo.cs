// Each window test starts the host in a window of its own; one at a time, they do not compete for the display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
