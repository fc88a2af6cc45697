// The board's row count is computed once per process from the window size, as the game does; runs with
// different window sizes therefore take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
