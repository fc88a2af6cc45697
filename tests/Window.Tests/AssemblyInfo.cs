// The window tests share one display, its pointer and keyboard: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
