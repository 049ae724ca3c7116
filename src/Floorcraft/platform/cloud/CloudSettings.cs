namespace Floorcraft.Platform.Cloud;

/// <summary>
/// Where the leaderboard lives. No server address: the local database in the data folder.
/// The application id and the client key are credentials: they are never logged, and
/// <see cref="ToString"/> shows only whether they are set.
/// </summary>
public sealed record CloudSettings
{
    /// <summary>The Parse Server's REST address, e.g. "http://127.0.0.1:1337/parse"; null or empty plays offline.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The application id the server was started with.</summary>
    public string ApplicationId { get; init; } = "floorcraft";

    /// <summary>The client key, when the server asks for one.</summary>
    public string? ClientKey { get; init; }

    /// <summary>How long one request may take before it fails.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public bool Online => !string.IsNullOrWhiteSpace(ServerUrl);

    public override string ToString() =>
        $"CloudSettings {{ ServerUrl = {ServerUrl ?? "(local)"}, ApplicationId = (set), ClientKey = {(string.IsNullOrEmpty(ClientKey) ? "(not set)" : "(set)")}, Timeout = {Timeout.TotalSeconds} s }}";
}
