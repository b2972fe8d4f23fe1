/*
 * Tests text size, high contrast, reduced motion and the key map from the store through to their
 * effect in a running game. AccessOptions writes and applies the settings, and the results are
 * read back from the world's UI and input, from the static UiStyle flags and from KeyOf. A
 * relaunch is played by opening a second GameWorld on the same preferences folder after the first
 * is disposed. The last test goes through the menu's key panel instead of calling Bind, then plays
 * with the new keys.
 */
using Engine.Diagnostics;
using Engine.Input;
using Engine.Storage;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>The settings for eyes and hands: stored, applied at once, and the same after a relaunch.</summary>
[Collection(GameCollection.Name)]
public sealed class AccessSettingsTests
{
    [Fact]
    public void EverySettingSurvivesARelaunch()
    {
        // The random part of the name gives each run an empty folder, so the first world starts
        // from the defaults.
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-access-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var game = new GameWorld(store: PreferencesStore.Open(folder, Log.Captured())))
            {
                var world = game.World;
                Assert.Equal(1f, world.Ui.TextScale);
                AccessOptions.SetTextSize(world, 140);
                AccessOptions.SetHighContrast(world, true);
                AccessOptions.SetReduceMotion(world, true);
                Assert.True(AccessOptions.Bind(world, KeyAction.Up, Key.I));
                Assert.True(AccessOptions.Bind(world, KeyAction.Restart, Key.T));
                Assert.True(AccessOptions.Bind(world, KeyAction.Next, Key.N));

                // Applied at once, before any relaunch.
                Assert.Equal(1.4f, world.Ui.TextScale, 3);
                Assert.True(UiStyle.HighContrast && UiStyle.ReducedMotion);
                Assert.Equal(Key.I, world.Input.MoveKeys.Up);
            }

            // UiStyle is static and could outlive the world. Seeing the flag off here shows that
            // the value read as on below came from the stored file and was not left over.
            Assert.False(UiStyle.HighContrast);
            using (var game = new GameWorld(store: PreferencesStore.Open(folder, Log.Captured())))
            {
                var world = game.World;
                Assert.Equal(1.4f, world.Ui.TextScale, 3);
                Assert.True(UiStyle.HighContrast);
                Assert.True(UiStyle.ReducedMotion);
                // Only Up was rebound among the move keys, so the other three must still hold
                // their defaults.
                Assert.Equal((Key.I, Key.S, Key.A, Key.D), world.Input.MoveKeys);
                Assert.Equal(Key.T, AccessOptions.KeyOf(KeyAction.Restart));
                Assert.Equal(Key.N, AccessOptions.KeyOf(KeyAction.Next));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each stored value is written as kind:text. The expected string is text size, high contrast,
    /// reduced motion, then the keys for Up, Down, Left, Right, Restart and Next run together, so
    /// WSADREnter is the default map. Entries of a key map are judged one by one:
    /// "Up=Escape;Left=Q;" drops the reserved Escape but keeps Q, giving WSQDREnter. "Up=D;"
    /// changes nothing, as D already belongs to Right.
    /// </summary>
    [Theory]
    // Stored text → what each setting reads as.
    [InlineData("TextSize", "int:130", "130 Off Off WSADREnter")]
    [InlineData("TextSize", "int:151", "100 Off Off WSADREnter")]
    [InlineData("TextSize", "int:90", "100 Off Off WSADREnter")]
    [InlineData("TextSize", "string:big", "100 Off Off WSADREnter")]
    [InlineData("HighContrast", "int:1", "100 On Off WSADREnter")]
    [InlineData("ReduceMotion", "string:yes", "100 Off Off WSADREnter")]
    [InlineData("KeyMap", "string:Up=I;Down=K;Left=J;Right=L;Restart=T;Next=N;", "100 Off Off IKJLTN")]
    [InlineData("KeyMap", "string:Up=Escape;Left=Q;", "100 Off Off WSQDREnter")]
    [InlineData("KeyMap", "string:Up=D;", "100 Off Off WSADREnter")]
    [InlineData("KeyMap", "string:Up=Enter;Jump=J;Down=", "100 Off Off WSADREnter")]
    public void AStoredValueOfTheWrongKindOrOutOfRangeReadsAsItsDefault(string key, string value, string expected)
    {
        using var game = new GameWorld();
        var store = game.World.Store;
        // Splits at the first colon only: "int:130" gives "int" and "130".
        var (kind, text) = (value[..value.IndexOf(':')], value[(value.IndexOf(':') + 1)..]);
        if (kind == "int")
        {
            store.SetInt(key, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            store.SetString(key, text);
        }

        // The world was built before the value was stored, so the settings have to be applied
        // again to take it in.
        AccessOptions.Apply(game.World);
        var keys = string.Concat(Enum.GetValues<KeyAction>().Select(a => AccessOptions.KeyOf(a).ToString()));
        Assert.Equal(expected, $"{AccessOptions.TextSize(store)} {(UiStyle.HighContrast ? "On" : "Off")} {(UiStyle.ReducedMotion ? "On" : "Off")} {keys}");
    }

    [Fact]
    public void AKeyTakenByAnotherActionIsSwappedAndAReservedKeyIsRefused()
    {
        using var game = new GameWorld();
        // D is Right's default key, so Right receives W, the key Up gives away, and neither action
        // is left without one.
        Assert.True(AccessOptions.Bind(game.World, KeyAction.Up, Key.D));
        Assert.Equal(Key.D, AccessOptions.KeyOf(KeyAction.Up));
        Assert.Equal(Key.W, AccessOptions.KeyOf(KeyAction.Right));
        foreach (var key in (Key[])[Key.Escape, Key.Tab, Key.Up, Key.Space, Key.M, Key.F11])
        {
            Assert.False(AccessOptions.Bind(game.World, KeyAction.Left, key), key.ToString());
        }

        // Enter is the default key of Next, yet giving it to Restart is refused, not swapped as D
        // was above.
        Assert.False(AccessOptions.Bind(game.World, KeyAction.Restart, Key.Enter));
        Assert.Equal(Key.A, AccessOptions.KeyOf(KeyAction.Left));
        AccessOptions.ResetKeys(game.World);
        Assert.Equal(Key.W, AccessOptions.KeyOf(KeyAction.Up));
    }

    [Fact]
    public void ARemappedKeyMovesThePlayerAndRestartsAtOnceWhileTheOldLetterNoLongerDoes()
    {
        using var game = new GameWorld();
        // The stored level counts from 0, so 1 means level 2.
        game.World.Store.SetInt("Level", 1);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Seconds(0.5f);
        var player = game.World.FindWithTag("Player")!;
        var mover = player.GetComponent<PlayerMover>()!;

        // Level 2's start has one way on: up. The panel is pressed as a player would: the button, then the key.
        game.World.Scenes.LoadSceneNow(MenuScene.Name);
        game.Host.Step(3);
        var panel = game.World.FindObjectOfType<MenuExtras>()!.m_Access!;
        panel.SceneObject.SetActive(true);
        // The click puts the panel into waiting, and the next key pressed becomes the binding. The
        // step in between lets the label show the waiting text before that key arrives.
        panel.m_KeyButtons[(int)KeyAction.Up].Click();
        game.Host.Step();
        Assert.Equal(AccessSettings.WaitingText, panel.m_KeyLabels[(int)KeyAction.Up].Text);
        Tap(game, Key.I);
        Assert.Equal("I", panel.m_KeyLabels[(int)KeyAction.Up].Text);
        panel.m_KeyButtons[(int)KeyAction.Restart].Click();
        game.Host.Step();
        Tap(game, Key.T);
        Assert.Null(panel.Waiting);

        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Seconds(0.5f);
        // Loading the scene again builds a new player, so the player and its mover must be looked
        // up afresh.
        player = game.World.FindWithTag("Player")!;
        mover = player.GetComponent<PlayerMover>()!;
        var start = player.Transform.Position;
        Tap(game, Key.W);
        Assert.Equal(start, player.Transform.Position);
        Tap(game, Key.I);
        Assert.True(game.Host.StepUntil(() => !mover.isMoving, 120));
        Assert.True(player.Transform.Position.Z > start.Z + 0.9f, "the remapped key did not move the player up");

        // Restarting shows as a scene load: R must leave the count alone and T must raise it by
        // exactly one.
        var loads = game.World.Scenes.LoadCount;
        Tap(game, Key.R);
        Assert.Equal(loads, game.World.Scenes.LoadCount);
        Tap(game, Key.T);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
    }

    /// <summary>
    /// Holds the key for one step so the game sees the press, then lets 0.4 seconds pass after the
    /// release so its effect can show.
    /// </summary>
    private static void Tap(GameWorld game, Key key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Seconds(0.4f);
    }
}
