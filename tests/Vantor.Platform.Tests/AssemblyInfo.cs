// The engine keeps one current instance and static facades (time, input, log sinks); tests in this assembly
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
