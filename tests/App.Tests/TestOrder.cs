// In-process runs share the manager singletons, which are static for now: a panel of one run
// could register in another run's panel registry and stay open. Runs go one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
