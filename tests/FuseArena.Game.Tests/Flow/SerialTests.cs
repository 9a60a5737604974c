// The game flow keeps process-wide state across scene reloads by design, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
