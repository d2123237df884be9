using System.Numerics;
using Knockabout.Desktop.Rendering;
using GameMesh = Knockabout.Platform.Rendering.Mesh;

namespace Knockabout.Desktop.Tests;

/// <summary>The icon pass's arithmetic, which needs no window: the framing and the read-back's clean-up.</summary>
public class IconRenderingTests
{
    [Fact]
    public void Finish_FlipsShrinksAndUnpremultiplies_AndColoursTheTransparentTexels()
    {
        // a 4 × 4 render for a 2 × 2 picture, first row the bottom of the view (premultiplied):
        // the top-left picture texel is half covered by red, the bottom-right fully by blue
        var render = new byte[4 * 4 * 4];
        void Set(int x, int row, byte r, byte g, byte b, byte a)
        {
            var i = (row * 4 + x) * 4;
            (render[i], render[i + 1], render[i + 2], render[i + 3]) = (r, g, b, a);
        }
        Set(0, 3, 255, 0, 0, 255);
        Set(1, 2, 255, 0, 0, 255);
        for (var x = 2; x < 4; x++)
        {
            Set(x, 0, 0, 0, 255, 255);
            Set(x, 1, 0, 0, 255, 255);
        }

        var picture = IconPixels.Finish(render, 2, 2);

        (byte, byte, byte, byte) At(int x, int y) => (picture[(y * 2 + x) * 4], picture[(y * 2 + x) * 4 + 1], picture[(y * 2 + x) * 4 + 2], picture[(y * 2 + x) * 4 + 3]);
        Assert.Equal((255, 0, 0, 128), At(0, 0));
        Assert.Equal((0, 0, 255, 255), At(1, 1));
        // empty texels keep alpha 0 but take a neighbour's colour, so filtering mixes in no black
        Assert.Equal(0, At(1, 0).Item4);
        Assert.Equal(0, At(0, 1).Item4);
        Assert.NotEqual((0, 0, 0), (At(1, 0).Item1, At(1, 0).Item2, At(1, 0).Item3));
        Assert.NotEqual((0, 0, 0), (At(0, 1).Item1, At(0, 1).Item2, At(0, 1).Item3));
        Assert.Throws<ArgumentException>(() => IconPixels.Finish(render, 3, 2));
    }

    [Theory]
    [InlineData(0f, 0.04f)]
    [InlineData(-45f, 0.04f)]
    [InlineData(30f, 0.2f)]
    public void Frame_FitsTheTurnedMeshInTheSquare_WithThePaddingFree(float degrees, float padding)
    {
        // a long stick off the origin, as a weapon is (its grip at the origin, its tip up y)
        var stick = GameMesh.FromData("stick",
            [new(-0.05f, -0.1f, -0.05f), new(0.05f, -0.1f, 0.05f), new(0.05f, 1.2f, -0.05f), new(-0.05f, 1.2f, 0.05f), new(0.3f, 1.0f, 0f)],
            [0, 1, 2, 0, 2, 3, 2, 3, 4]);
        var model = Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f);

        IconRenderer.Frame(stick, model, padding, out var view, out var projection, out var eye);

        var mvp = model * view * projection;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in stick.Positions)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), mvp);
            Assert.Equal(1f, clip.W, 4);
            Assert.InRange(clip.Z, -1f, 1f);
            min = Vector2.Min(min, new Vector2(clip.X, clip.Y));
            max = Vector2.Max(max, new Vector2(clip.X, clip.Y));
        }
        // centred, the longer side exactly up to the padding, the other within it
        Assert.Equal(0f, (min.X + max.X) * 0.5f, 4);
        Assert.Equal(0f, (min.Y + max.Y) * 0.5f, 4);
        Assert.Equal(1f - 2f * padding, MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f, 4);
        // the eye is in front of the mesh (−z), looking along +z
        Assert.True(eye.Z < Vector3.Transform(stick.Bounds.Min, model).Z);
    }
}
