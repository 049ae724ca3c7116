using System.Text.Json;

namespace Floorcraft.Tests.SaveData;

/// <summary>Reads the values straight out of the save file, the way a person inspecting it would.</summary>
internal static class SaveFile
{
    public static Dictionary<string, JsonElement> Values(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }
}
