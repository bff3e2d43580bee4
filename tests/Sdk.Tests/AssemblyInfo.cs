// The SDK keeps class-wide singletons and domain settings, as its design asks: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
