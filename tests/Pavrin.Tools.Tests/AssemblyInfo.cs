// The build tools' tests share the process's engine context (they open none): they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
