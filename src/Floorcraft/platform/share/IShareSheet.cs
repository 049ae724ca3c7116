namespace Floorcraft.Platform.Share;

/// <summary>Offers a text, a web address and a picture to the player to pass on. Returns at once; reports nothing back.</summary>
public interface IShareSheet
{
    void Share(string text, string address, string imagePath);
}
