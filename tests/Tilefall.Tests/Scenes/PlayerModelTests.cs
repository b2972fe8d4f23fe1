/*
 * Checks that the stored character number decides which model the player wears, that the models
 * differ in shape, and that the picture files match what the drawing code produces. Each test
 * builds and disposes its own GameWorld. The first goes through the game scene, while the other
 * two load templates or pictures directly, from 1 up to PlayerModels.Count.
 */
using Engine.Animation;
using Engine.Rendering;
using Tilefall.levels;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Scenes;

/// <summary>The nine characters, as the in-level screen puts the stored one on the player.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayerModelTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("7")]
    [InlineData("8")]
    [InlineData("9")]
    public void TheStoredModelIsWornHopsAndTakesTheThemeColour(string n)
    {
        using var game = new GameWorld();
        // The number goes into the store before the scene loads, because loading is what puts the
        // model on the player.
        game.World.Store.SetString("LastUsing", n);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(3);

        var players = GameManager._gameManager!.Players!;
        Assert.Equal(2, players.ChildCount);
        var model = players.GetChild(1).SceneObject;
        Assert.Equal(n, game.World.Store.GetString("LastUsing"));
        Assert.NotNull(InGameUI._instance);

        // The body is drawn mostly in the player's material, which the theme writes.
        var body = model.Transform.GetChild(0);
        Assert.Equal("Body", body.SceneObject.Name);
        var renderers = new List<MeshRenderer>();
        body.SceneObject.GetComponents(renderers);
        // Compares references, not colours: a copy of the material would look right at first but
        // miss what the theme later writes to the shared one.
        Assert.Same(GameMaterials.Player, renderers[0].Material);

        var animator = model.GetComponent<Animator>()!;
        animator.Play("TakeMove");
        game.Host.Seconds(0.1f);
        Assert.True(body.LocalPosition.Y > 0.1f, $"model {n} does not hop");
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Text.Contains("Animation", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryModelLooksDifferent()
    {
        using var game = new GameWorld();
        var shapes = new HashSet<string>();
        for (var n = 1; n <= PlayerModels.Count; n++)
        {
            var model = game.World.Instantiate(game.World.Templates.Load("Model/" + n))!;
            var parts = new List<string>();
            var renderers = new List<MeshRenderer>();
            model.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
            {
                // The key holds mesh, scale and offset but no material, so a model that differs
                // from another only in colour counts as a repeat.
                parts.Add($"{r.Mesh}{r.Scale}{r.Offset}");
            }

            Assert.True(shapes.Add(string.Join(';', parts)), $"model {n} repeats another");
        }
    }

    [Fact]
    public void TheShippedPicturesAreTheDrawnOnesAndEachIsItsOwn()
    {
        using var game = new GameWorld();
        var seen = new HashSet<string>();
        for (var n = 1; n <= PlayerModels.Count; n++)
        {
            var file = game.World.Resources.LoadPicturePath("UI/" + n);
            Assert.NotNull(file);
            var drawn = ModelPictures.Png(n, 256);
            // Compared byte for byte, so any change to the drawing code also needs new picture
            // files.
            Assert.Equal(drawn, File.ReadAllBytes(file));
            Assert.True(seen.Add(Convert.ToBase64String(drawn)), $"picture {n} repeats another");
        }
    }
}
