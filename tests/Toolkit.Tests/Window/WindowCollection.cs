namespace Tallora.Toolkit.Tests.Window;

/// <summary>Window tests run one at a time: Raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Window";
}
