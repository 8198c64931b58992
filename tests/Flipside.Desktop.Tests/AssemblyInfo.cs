// The engine has one current host per process and the game keeps state in statics:
// scenarios run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
