using Floorcraft.Platform.Runtime;


namespace Floorcraft.App;

/// <summary>The log file in the data folder: every log line with its time. A long old log is kept once as .1.</summary>
internal sealed class LogFile : IDisposable
{
    private const long KeepAtMost = 1 << 20;

    private readonly StreamWriter? writer;
    private readonly Action<string> sink;

    private LogFile(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > KeepAtMost)
            {
                File.Move(path, path + ".1", overwrite: true);
            }

            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"floorcraft: the log file \"{path}\" cannot be written: {e.Message}");
        }

        sink = Write;
        Log.AddSink(sink);
    }

    /// <summary>The open log file, for what goes to the file only (a crash's stack trace).</summary>
    public static LogFile? Current { get; private set; }

    public static LogFile Open(string path) => Current = new LogFile(path);

    public void Write(string line)
    {
        lock (sink)
        {
            writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        writer?.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }
}
