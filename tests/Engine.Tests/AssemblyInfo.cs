// Hosts share static facades (Time, Input, Debug); run tests one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
