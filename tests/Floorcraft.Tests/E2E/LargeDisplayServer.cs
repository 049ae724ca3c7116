using Floorcraft.Testing;

namespace Floorcraft.Tests.E2E;

/// <summary>A second private X display with a screen tall enough for a 1440 x 2560 window.</summary>
public sealed class LargeDisplayServer : IDisposable
{
    public const string ScreenSize = "1600x2700";

    private readonly Xvfb? xvfb;
    private readonly string? problem;

    public LargeDisplayServer() => xvfb = Xvfb.TryStart(230, 269, out problem, ScreenSize);

    public string Require() => xvfb?.Name ?? throw new Xunit.Sdk.XunitException(problem);

    public void Dispose() => xvfb?.Dispose();
}

[CollectionDefinition(Name)]
public sealed class LargeWindowCollection : ICollectionFixture<LargeDisplayServer>
{
    public const string Name = "large window";
}
