// The framework's singletons and static configuration are process-wide: tests of this assembly run one at
// a time (each still in an engine context of its own).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
