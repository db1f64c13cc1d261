// The runtime has one current world at a time; tests that build worlds must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
