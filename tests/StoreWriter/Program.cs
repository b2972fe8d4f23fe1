using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;

// Usage: StoreWriter <data folder>
// Writes "k<i>" = i and "count" = i + 1 for i = 0, 1, 2 ... and prints "i;" on a line once the writes
// have returned. A run goes on from the count the previous (killed) run left behind.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter <data folder>");
    return 2;
}

using var log = Log.ToStandardError();
using var store = PreferencesStore.Open(args[0], log);
if (!store.IsPersistent)
{
    Console.Error.WriteLine("the store is not on disk");
    return 3;
}

var output = Console.Out;
for (var i = store.GetInt("count"); ; i++)
{
    store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
    store.SetString("s" + i.ToString(CultureInfo.InvariantCulture), "value " + i.ToString(CultureInfo.InvariantCulture));
    store.SetInt("count", i + 1);
    output.WriteLine(i.ToString(CultureInfo.InvariantCulture) + ";");
    output.Flush();
}
