using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Storage;
using ShoppingAutoplayer;
using Tilefall;
using Tilefall.platform;

// Usage: ShoppingAutoplayer <data folder> <seed> <frames per second, 0 for as fast as it goes>
// Starts the game on the data folder as the program does headless and plays it (see Shopper) until it is
// killed. It prints the counters as the store holds them: "start ...;" once it has opened the store, then
// "saved ...;" after every frame that changed one. The store commits a write before it returns, so every
// printed line is on disk; the ';' tells a whole line from one cut off by the kill. "frame N" every
// frameMark frames (and "frame 0" once the start scene is loaded) says how far it has played, so that
// the kill test can kill it at a frame of its choosing, whatever the machine's speed.
const int frameMark = 25;
if (args.Length != 3
    || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
    || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pace))
{
    Console.Error.WriteLine("usage: ShoppingAutoplayer <data folder> <seed> <frames per second>");
    return 2;
}

var options = new HostOptions { Identity = Tilefall.TilefallGame.Identity, DataDir = args[0], Seed = seed };
// The placeholder ad's shortest sensible length, so that a spin fits between two kills.
ServiceSettings.RewardSeconds = 1f;
var world = GameServices.CreateWorld(options);
using var host = new HeadlessHost(world, options.FixedStep);
// Frames here take microseconds, so the ad SDK's answers from its worker threads could lag any number of them on
// a busy machine, and the kills, placed by frame, would land on a game that had done less. Each frame waits for
// them first.
host.BeforeFrame = () => Workers.WaitIdle(TimeSpan.FromMinutes(5));
if (!world.Store.IsPersistent)
{
    Console.Error.WriteLine("the store is not on disk");
    return 3;
}

TilefallGame.Configure(world);
var shopper = Shopper.Install(world, seed);
var output = Console.Out;
var last = Counters(world.Store);
output.WriteLine("start " + last + ";");
output.Flush();
world.Scenes.LoadSceneNow(TilefallGame.StartScene);
output.WriteLine("frame 0");
output.Flush();

var clock = Stopwatch.StartNew();
for (long frame = 1; ; frame++)
{
    host.Step();
    if (shopper.Failure is { } failure)
    {
        Console.Error.WriteLine("shopper: " + failure);
        return 1;
    }

    var now = Counters(world.Store);
    if (!string.Equals(now, last, StringComparison.Ordinal))
    {
        output.WriteLine("saved " + now + ";");
        output.Flush();
        last = now;
    }

    if (frame % frameMark == 0)
    {
        output.WriteLine("frame " + frame.ToString(CultureInfo.InvariantCulture));
        output.Flush();
    }

    while (pace > 0 && clock.Elapsed.TotalSeconds < frame / (double)pace)
    {
        Thread.SpinWait(50);
    }
}

static string Counters(PreferencesStore store) => string.Join(' ', Shopper.CounterKeys.Select(key =>
    key + "=" + (store.HasKey(key) ? store.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture) : "-")));
