// Each test's host lives on its own thread and shares nothing with the others: classes run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
