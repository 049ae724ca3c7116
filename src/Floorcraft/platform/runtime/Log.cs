namespace Floorcraft.Platform.Runtime;

/// <summary>The diagnostic log: lines go to the sinks (a file in the data folder, standard error, tests).</summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = [];
    private static readonly object Gate = new();

    public static void AddSink(Action<string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void Info(string line)
    {
        lock (Gate)
        {
            foreach (var s in Sinks)
            {
                s(line);
            }
        }
    }

    public static void Warn(string line) => Info("warning: " + line);
}
