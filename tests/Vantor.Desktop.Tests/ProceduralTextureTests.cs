using Vantor.Desktop.Rendering.Surfaces;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Tests;

public class ProceduralTextureTests
{
    public static TheoryData<string> Named() => new(Textures.All.Where(t => t.Length > 0));

    [Theory]
    [MemberData(nameof(Named))]
    public void EveryTextureTilesWithoutASeam(string name)
    {
        TextureImage image = ProceduralTextures.Create(name)!;
        // Across the wrap (last column to first, last row to first) the picture changes no more than it does
        // between neighbours inside it.
        double across = Step(image, image.Width - 1, 0, horizontal: true) + Step(image, image.Height - 1, 0, horizontal: false);
        double inside = Step(image, (image.Width / 2) - 1, image.Width / 2, horizontal: true) + Step(image, (image.Height / 2) - 1, image.Height / 2, horizontal: false);
        Assert.True(across <= (inside * 2.5) + 0.02, $"{name}: {across:0.000} across the wrap against {inside:0.000} inside");
        Assert.True(image.TileMetres.X > 0f && image.TileMetres.Y > 0f);
    }

    [Fact]
    public void TexturesPaintedOnWorkersAreTheOnesPaintedDirectlyAndAreHandedOverOnce()
    {
        ProceduralTextures.StartPainting();
        ProceduralTextures.StartPainting(); // the second call joins the first
        (string Name, TextureImage Image)[] painted = ProceduralTextures.TakePainted();
        Assert.Equal(Textures.All.Where(t => t.Length > 0), painted.Select(p => p.Name));
        foreach ((string name, TextureImage image) in painted)
        {
            Assert.Equal(ProceduralTextures.Create(name)!.Rgba, image.Rgba);
        }
        // Handed over: nothing keeps them, and the next renderer gets a fresh set.
        Assert.NotSame(painted[0].Image, ProceduralTextures.TakePainted()[0].Image);
    }

    [Fact]
    public void SomeFacadeWindowsAreLitAndTheWallsAreNot()
    {
        TextureImage facade = ProceduralTextures.Facade();
        int lit = 0, total = facade.Width * facade.Height;
        for (int i = 3; i < facade.Rgba.Length; i += 4)
        {
            lit += facade.Rgba[i] < 255 ? 1 : 0;
        }
        Assert.InRange(lit, total / 20, total / 2);
        Assert.Equal(1f, facade.Get(0, 0).W);
    }

    // Mean colour difference between two whole columns (or rows) of the picture.
    private static double Step(TextureImage image, int a, int b, bool horizontal)
    {
        int length = horizontal ? image.Height : image.Width;
        double sum = 0;
        for (int i = 0; i < length; i++)
        {
            System.Numerics.Vector4 p = horizontal ? image.Get(a, i) : image.Get(i, a);
            System.Numerics.Vector4 q = horizontal ? image.Get(b, i) : image.Get(i, b);
            sum += Math.Abs(p.X - q.X) + Math.Abs(p.Y - q.Y) + Math.Abs(p.Z - q.Z);
        }
        return sum / length;
    }
}
