// The window tests share one virtual display and drive their windows with real input events:
// run them one after another so no window lies over another's clicks.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
