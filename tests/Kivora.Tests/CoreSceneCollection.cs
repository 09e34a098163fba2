namespace Kivora.Tests;

/// <summary>Tests that touch the scene or the app's static state run one at a time, in this collection.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class CoreSceneCollection { }
