using StbImageSharp;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Tests.Host;

public sealed class PictureReaderTests
{
    private static Engine Boot(params Sprite[] sprites)
    {
        var registry = new SceneRegistry();
        registry.Add("Pictures", s =>
        {
            s.Create("world").AddComponent(new SpriteRenderer { Sprite = sprites[0] });
            for (var i = 1; i < sprites.Length; i++)
            {
                s.Create("image" + i).AddComponent(new UIImage { Sprite = sprites[i] });
            }
        });
        var engine = new Engine(registry);
        engine.Boot("Pictures");
        return engine;
    }

    [Fact]
    public void Pictures_read_ahead_come_back_premultiplied_as_the_file_decodes()
    {
        var heart = Resources.LoadSprite("Game/HUD/heart_full");
        var bar = Resources.LoadSprite("Game/HUD/hud_bar");
        var reader = new PictureReader();
        reader.ReadAhead(Boot(heart, bar).Scene);

        foreach (var sprite in new[] { bar, heart })
        {
            using var fs = File.OpenRead(sprite.File!);
            var expected = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
            SpriteAtlas.Premultiply(expected.Data);

            var image = reader.Take(sprite.File!);
            Assert.Equal((sprite.Width, sprite.Height), (image.Width, image.Height));
            Assert.Equal(expected.Data, image.Data);
        }

        // The heart has soft edges, so premultiplying changed something.
        using var raw = File.OpenRead(heart.File!);
        Assert.NotEqual(ImageResult.FromStream(raw, ColorComponents.RedGreenBlueAlpha).Data, reader.Take(heart.File!).Data);
    }

    [Fact]
    public void A_broken_picture_read_ahead_fails_where_it_is_used_naming_the_file()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("floorcraft-pictures-").FullName, "broken.png");
        File.WriteAllText(file, "not a picture");
        var reader = new PictureReader();
        reader.ReadAhead(Boot(new Sprite("broken", "Test/broken", file, 4, 4)).Scene);

        var e = Assert.Throws<ResourceMissingException>(() => reader.Take(file));
        Assert.Contains(file, e.Message);
    }
}
