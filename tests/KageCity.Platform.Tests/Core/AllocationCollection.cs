namespace KageCity.Platform.Tests.Core;

/// <summary>
/// Tests that count the bytes a frame or a physics step allocates run alone, after the rest: run beside other
/// tests they now and then counted a few hundred bytes that no run alone ever shows (what is shared across the
/// process, pools and caches, is in whatever state the tests beside them just left it).
/// </summary>
[CollectionDefinition("Allocation", DisableParallelization = true)]
public sealed class AllocationCollection;
