/*
 * Checks how scenes replace each other and how work put off during a frame is carried out when the
 * host steps. The constructor registers two scenes by name with the code that builds them, and the
 * tests load them either at once with LoadSceneNow or deferred with LoadScene, ReloadActiveScene
 * and LoadSceneAsync. Deferred loads, destroys and posted actions take effect only in Step, so the
 * tests assert once before it and again after it. Errors are looked up in the world's captured
 * log.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class SceneTests
{
    private readonly World _world = new(Log.Captured());
    private readonly HeadlessHost _host;
    /// <summary>
    /// Counts runs of scene A's builder. Registering does not run it: one load and one reload give
    /// 2.
    /// </summary>
    private int _builds;

    public SceneTests()
    {
        _host = new HeadlessHost(_world);
        _world.Scenes.Register("A", scene =>
        {
            _builds++;
            scene.CreateObject("a-root").AddComponent<LifecycleTests.Probe>();
        });
        _world.Scenes.Register("B", scene => scene.CreateObject("b-root"));
    }

    [Fact]
    public void LoadingReplacesTheSceneButKeepsSurvivors()
    {
        _world.Scenes.LoadSceneNow("A");
        var keeper = _world.CreateObject("keeper");
        var keeperChild = _world.CreateObject("keeper-child", keeper.Transform);
        _world.DontDestroyOnLoad(keeperChild); // marks its root
        // Taken before the load, since afterwards the object can no longer be looked up by name to
        // check that it was destroyed.
        var old = _world.Find("a-root")!;

        _world.Scenes.LoadScene("B");
        Assert.Same(old, _world.Find("a-root")); // not before the end of the frame
        _host.Step();

        Assert.True(old.IsDestroyed);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
        Assert.NotNull(_world.Find("b-root"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, _world.Find("keeper"));
    }

    [Fact]
    public void ADestroyAskedForASurvivorBeforeAnImmediateLoadStillHappens()
    {
        _world.Scenes.LoadSceneNow("A");
        var keeper = _world.CreateObject("keeper");
        _world.DontDestroyOnLoad(keeper);

        // Destroy only queues the object. The immediate load that follows must not drop that
        // request, even though the object itself outlives the scene change; the next Step carries
        // it out.
        _world.Destroy(keeper);
        _world.Scenes.LoadSceneNow("B");
        Assert.False(keeper.IsDestroyed);
        _host.Step();

        Assert.True(keeper.IsDestroyed);
        Assert.Empty(_world.Survivors.Roots);
    }

    [Fact]
    public void TearingDownABoardKeepsTheOrderOfWhatIsLeft()
    {
        // Roots and colliders are removed searching from the back; a removal from the middle must still take
        // the right one and keep the others in creation order.
        _world.Scenes.LoadSceneNow("B");
        var made = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var tile = _world.CreateObject("tile" + i);
            tile.AddComponent<Engine.Physics.BoxCollider>();
            made.Add(tile);
        }

        // One removal from the middle and one from the end, both effective without a Step, so 3 of
        // the 5 colliders remain.
        _world.DestroyImmediate(made[1]);
        _world.DestroyImmediate(made[4]);

        Assert.Equal(["b-root", "tile0", "tile2", "tile3"], _world.Scenes.ActiveScene.Roots.Select(r => r.Name));
        Assert.Equal(3, _world.Physics.ColliderCount);
        // No tile is ever moved, so the three boxes left lie in the same place and the ray meets
        // them at the same distance. The tie must go to the one created first, tile0, which shows
        // that the colliders kept their order.
        Assert.True(_world.Physics.Raycast(new System.Numerics.Vector3(0f, 5f, 0f), -System.Numerics.Vector3.UnitY, 10f, ~0, out var hit));
        Assert.Same(made[0], hit.Collider.SceneObject);
    }

    [Fact]
    public void ALoadAskedForInsideAHandlerWaitsUntilTheHandlerHasReturned()
    {
        _world.Scenes.LoadSceneNow("A");
        var steps = new List<string>();
        var probe = _world.Find("a-root")!.GetComponent<LifecycleTests.Probe>()!;
        probe.Action = () =>
        {
            _world.Scenes.ReloadActiveScene();
            steps.Add("after load request: " + _world.Scenes.ActiveScene.Name + " " + probe.SceneObject.IsDestroyed);
            // Clears itself so that a further call on this probe cannot ask for another reload or
            // add a second entry to steps.
            probe.Action = null;
        };
        _host.Step();
        Assert.Equal(["after load request: A False"], steps);
        Assert.Equal(2, _builds);
        Assert.True(probe.IsDestroyed);
        // The reload builds a new a-root under the old name, while the destroyed probe still gives
        // access to its former object.
        Assert.NotSame(probe.SceneObject, _world.Find("a-root"));
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilAllowed()
    {
        _world.Scenes.LoadSceneNow("A");
        var op = _world.Scenes.LoadSceneAsync("B")!;
        // Has to be set before the first Step, or the load could complete within the ten frames.
        // Progress then stops at 0.9 with scene A still active, and one Step after permission is
        // given finishes the load.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        _host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", _world.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        _world.Scenes.LoadSceneNow("A");
        _world.Scenes.LoadScene("Nowhere");
        // An unregistered name gives null rather than an operation, so callers must check the
        // result.
        Assert.Null(_world.Scenes.LoadSceneAsync("Nowhere"));
        _host.Step();
        Assert.Equal("A", _world.Scenes.ActiveScene.Name);
        Assert.True(_world.Log.Contains("\"Nowhere\" is not registered", LogLevel.Error));
    }

    [Fact]
    public async Task ForeignThreadActionsRunOnTheMainThreadInOrder()
    {
        var seen = new List<(int Value, int Thread)>();
        var posters = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                // Carries poster and position in one number: poster 2's item 7 is 2007, which
                // splits back into 2007 / 1000 = 2 and 2007 % 1000 = 7. Being declared inside the
                // loop, it is also a separate variable for each closure, whereas i is shared by
                // them.
                var value = (t * 1000) + i;
                _world.MainThread.Post(() => seen.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        await Task.WhenAll(posters);
        Assert.Empty(seen);
        // Read after the await, because the test may continue on a different thread from the one
        // it began on.
        var mainThread = Environment.CurrentManagedThreadId; // the thread that runs the frame loop
        _host.Step();

        Assert.Equal(1000, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        for (var t = 0; t < 4; t++)
        {
            // The four posters interleave freely, so order is checked only within each poster's
            // own 250 values.
            var ofThread = seen.Where(s => s.Value / 1000 == t).Select(s => s.Value % 1000).ToList();
            Assert.Equal(Enumerable.Range(0, 250), ofThread);
        }
    }

    [Fact]
    public void AQueuedActionThatThrowsIsLoggedAndTheRestRun()
    {
        var ran = new List<int>();
        _world.MainThread.Post(() => ran.Add(1));
        // Queued between two working actions, so the result [1, 3] shows that the queue goes on
        // past the exception.
        _world.MainThread.Post(() => throw new InvalidOperationException("queued boom"));
        _world.MainThread.Post(() => ran.Add(3));
        _host.Step();
        Assert.Equal([1, 3], ran);
        Assert.True(_world.Log.Contains("queued boom", LogLevel.Error));
    }
}
