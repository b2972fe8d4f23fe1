using System.Numerics;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Tilefall.Window.Tests;

/// <summary>
/// Until the scene's shaders are made (a launch's first frame), a frame draws its background and shapes from the
/// white corner of the font atlas its words come from, so that the GL driver makes one pipeline for the whole frame;
/// once they are made, shapes come from Raylib's own white pixel again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstFrameTextureWindowTests(WindowFixture window)
{
    [WindowFact]
    public void BeforeTheSceneIsReadyShapesComeFromAFontAtlasAndAfterItFromRaylibsPixel()
    {
        window.Load("Shapes and words, one texture", scene =>
        {
            var canvas = scene.World.CreateCanvas("Canvas");
            var bar = canvas.CreateUiObject("Bar");
            bar.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
            var image = bar.AddComponent<Image>();
            image.Color = new ColorF(1f, 1f, 1f, 0.5f);
            image.CornerRadius = 20f;
            var words = canvas.CreateUiObject("Words");
            words.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(800f, 120f));
            var label = words.AddComponent<Label>();
            label.Text = "Shown first";
            label.FontSize = 73f;
        });

        var world = window.World;
        var pixel = Rlgl.GetTextureIdDefault();
        uint during;
        bool shared;
        uint after;
        using (var renderer = new RaylibRenderer(world.Log, sceneAfterFirstFrame: true))
        {
            using var prefetched = FontPrefetch.Prepare(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Painter.Prefetched = prefetched;
            renderer.Render(world);
            (shared, during) = (renderer.Painter.ShapesFromFontAtlas, (uint)Raylib.GetShapesTexture().Id);
            renderer.EndFrame();
            renderer.Painter.Prefetched = null;
            renderer.PrepareScene();
            after = (uint)Raylib.GetShapesTexture().Id;
        }

        Assert.True(shared, "no prefetched font atlas had the white corner; the first frame samples two textures");
        Assert.NotEqual(pixel, during);
        Assert.Equal(pixel, after);
    }
}
