using System.Globalization;
using Floorcraft.Platform;
using Floorcraft.SaveCrashChild;

// Opens the store at args[0] and saves ever larger states until it is killed.
// Prints "ready <step>" once loaded and "flushed <step>" after every flush that returned.
Log.AddSink(line => Console.Error.WriteLine(line));
var store = new KeyValueStore(args[0]);
var step = store.GetInt("Step", 0);
Console.WriteLine("ready " + step.ToString(CultureInfo.InvariantCulture));
while (true)
{
    step++;
    store.SetInt("Step", step);
    store.SetString("Payload", CrashState.Payload(step));
    store.SetInt(CrashState.Key(step), step);
    if (store.Flush())
    {
        Console.WriteLine("flushed " + step.ToString(CultureInfo.InvariantCulture));
    }
}
