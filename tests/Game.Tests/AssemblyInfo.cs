// Hosts share static facades and the services' static slots; run tests one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
