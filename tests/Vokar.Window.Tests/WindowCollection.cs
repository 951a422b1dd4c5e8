namespace Vokar.Window.Tests;

/// <summary>Tests that open a window run one at a time: xvfb-run -a can hand two servers starting together the same display number.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
