namespace Floorcraft.Platform.Cloud;

/// <summary>Carries a request's error up to the one place that reports it.</summary>
internal sealed class StoreException(StoreError error) : Exception(error.Message)
{
    public StoreError Error { get; } = error;
}
