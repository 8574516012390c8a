// Tween factories use the ambient TweenRunner.Current, so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
