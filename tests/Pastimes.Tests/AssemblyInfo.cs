// Static game state (settings, timestamps) is shared by the whole app, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
