// Runtime.Current and the layer names are shared by the whole process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
