namespace Floorcraft.Platform.Runtime;

/// <summary>
/// The diagnostic log: lines go to the process's sinks (a file in the data folder, standard error)
/// and to the listeners of the flow of work that logged them (a test hears its own engine's lines).
/// </summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = [];
    private static readonly object Gate = new();
    private static readonly AsyncLocal<Listener?> Listeners = new();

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

    /// <summary>
    /// Hears the lines logged from now on by this flow of work and by the threads and tasks it starts
    /// later, not those of work running beside it, until the result is disposed.
    /// </summary>
    public static IDisposable Listen(Action<string> sink)
    {
        var listener = new Listener(sink, Listeners.Value);
        Listeners.Value = listener;
        return listener;
    }

    public static void Info(string line)
    {
        lock (Gate)
        {
            foreach (var s in Sinks)
            {
                s(line);
            }

            for (var l = Listeners.Value; l is not null; l = l.Next)
            {
                if (!l.Stopped)
                {
                    l.Sink(line);
                }
            }
        }
    }

    public static void Warn(string line) => Info("warning: " + line);

    /// <summary>One link of a flow's listeners; work started earlier keeps the chain it saw, so a stopped link stays and stays silent.</summary>
    private sealed class Listener(Action<string> sink, Listener? next) : IDisposable
    {
        public Action<string> Sink { get; } = sink;
        public Listener? Next { get; } = next;
        public bool Stopped { get; private set; }

        public void Dispose()
        {
            lock (Gate)
            {
                Stopped = true;
            }

            if (ReferenceEquals(Listeners.Value, this))
            {
                Listeners.Value = Next;
            }
        }
    }
}
