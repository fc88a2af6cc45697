// The SDK keeps its state in statics (the live object, its status, the log switch, the language), so
// its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
