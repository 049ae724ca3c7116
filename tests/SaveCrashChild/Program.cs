using System.Globalization;
using Floorcraft.SaveCrashChild;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

// Opens the store at args[0] and saves ever larger states until it is killed.
// Prints "ready <step>" after its first flush and "flushed <step>" after every later flush that returned.
Log.AddSink(line => Console.Error.WriteLine(line));
var store = new KeyValueStore(args[0]);
var step = store.GetInt("Step", 0);

// The first flush pays for start-up (compiling the store's code, the hash's set-up), which can take longer
// than any kill delay on a busy machine; it is made before "ready" so that the kills measure saving only.
step++;
Save(store, step);
var onDisk = store.Flush() ? step : step - 1;
Console.WriteLine("ready " + onDisk.ToString(CultureInfo.InvariantCulture));
while (true)
{
    step++;
    Save(store, step);
    if (store.Flush())
    {
        Console.WriteLine("flushed " + step.ToString(CultureInfo.InvariantCulture));
    }
}

static void Save(KeyValueStore store, int step)
{
    store.SetInt("Step", step);
    store.SetString("Payload", CrashState.Payload(step));
    store.SetInt(CrashState.Key(step), step);
}
