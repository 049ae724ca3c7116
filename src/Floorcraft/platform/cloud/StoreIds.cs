using System.Security.Cryptography;

namespace Floorcraft.Platform.Cloud;

/// <summary>Random ids: record ids in the server's own form (10 letters and digits) and installation ids.</summary>
internal static class StoreIds
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string NewObjectId() => RandomNumberGenerator.GetString(Alphabet, 10);

    public static string NewInstallationId() => Guid.NewGuid().ToString("D");
}
