using ClinicRounds.Engine;

// Usage: StoreWriter <prefs file>
// Continues from the values it finds and writes every key equal to the iteration number, saving after
// every step, until killed. Prints "ready <start>" once the store is loaded. The many keys make each
// write big enough that a kill often lands in the middle of one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter <prefs file>");
    return 2;
}

string[] keys = ["a", "b", "c", .. Enumerable.Range(0, KeyCount.Extra).Select(i => "k" + i.ToString("D4"))];

Log.EchoToConsole = false;
var store = new PrefsStore(args[0]);
int n = store.GetInt("a");
foreach (var key in keys)
{
    if (store.GetInt(key) != n)
    {
        Console.Error.WriteLine($"inconsistent store at start: a={n} {key}={store.GetInt(key)}");
        return 3;
    }
}
Console.Out.WriteLine("ready " + n);
Console.Out.Flush();

while (true)
{
    n++;
    foreach (var key in keys) store.SetInt(key, n);
    store.Save();
    if (store.IsDirty)
    {
        Console.Error.WriteLine("save failed: " + string.Join(" | ", Log.Messages()));
        return 4;
    }
}

static class KeyCount
{
    public const int Extra = 500;
}
