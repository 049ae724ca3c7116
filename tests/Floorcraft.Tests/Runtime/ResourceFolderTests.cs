/*
 * Checks sprite loading against a temporary folder of small PNG files: order, names, sizes, reuse
 * and the error for missing paths.
 */
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Runtime;

/// <summary>The resource folder is the process's own: a test that points it elsewhere runs alone.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ResourceFolderTests
{
    [Fact]
    public void Folder_sprites_load_in_number_order_with_their_names()
    {
        var root = Directory.CreateTempSubdirectory("floorcraft-res-").FullName;
        try
        {
            // Written out of order on purpose of the check: sorting as text would put 10 before 2.
            foreach (var n in new[] { "10", "2", "0", "1", "9" })
            {
                Png.Write(Path.Combine(root, "Common", "Number", n + ".png"), 8, 12);
            }

            Resources.Root = root;
            var sprites = Resources.LoadAllSprites("Common/Number/");
            Assert.Equal(new[] { "0", "1", "2", "9", "10" }, sprites.Select(s => s.Name));
            Assert.Equal((8, 12), (sprites[0].Width, sprites[0].Height));
            // Loading a single sprite must return the same object that the folder load gave.
            Assert.Same(sprites[3], Resources.LoadSprite("Common/Number/9"));
            var missing = Assert.Throws<ResourceMissingException>(() => Resources.LoadSprite("Common/Number/11"));
            Assert.Contains("Common/Number/11", missing.Message);
            Assert.Throws<ResourceMissingException>(() => Resources.LoadAllSprites("Nothing/"));
        }
        finally
        {
            // The root is shared by the process, so it is put back even when an assertion fails,
            // and before the folder is deleted.
            Resources.Root = Resources.DefaultRoot;
            Directory.Delete(root, true);
        }
    }
}
