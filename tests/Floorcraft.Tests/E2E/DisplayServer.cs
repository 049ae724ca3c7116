using Floorcraft.Testing;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// A private X display for the real window: starts Xvfb on the first free display number
/// and stops it at the end. When Xvfb is not installed every test that needs it fails with
/// a message saying so.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private readonly Xvfb? xvfb;

    public DisplayServer()
    {
        xvfb = Xvfb.TryStart(91, 159, out var problem);
        Display = xvfb?.Name;
        Problem = problem;
    }

    /// <summary>The display for DISPLAY, once started.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display, or null.</summary>
    public string? Problem { get; }

    public string Require() => Display ?? throw new Xunit.Sdk.XunitException(Problem);

    public void Dispose() => xvfb?.Dispose();
}

// Real windows on one private display, one at a time; beside the other collections, each on its own display.
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "window";
}
