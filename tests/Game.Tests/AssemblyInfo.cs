// Each test's host lives on its own thread and shares nothing with the others: classes run in parallel. Tests that
// open a real window, or change the process's environment, join the one non-parallel window collection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
