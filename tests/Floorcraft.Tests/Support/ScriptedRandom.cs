using Floorcraft.Platform.Runtime;


namespace Floorcraft.Tests.Support;

/// <summary>Answers from a script of values (each clamped into the asked range), then falls back to a seeded source.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private readonly Queue<int> script = new(values);
    private readonly SystemRandomSource fallback = new(1234);

    public List<(int Min, int Max, int Value)> Calls { get; } = [];

    public void Push(params int[] more)
    {
        foreach (var v in more)
        {
            script.Enqueue(v);
        }
    }

    public int Next(int minInclusive, int maxExclusive)
    {
        var v = script.Count > 0 ? Math.Clamp(script.Dequeue(), minInclusive, maxExclusive - 1) : fallback.Next(minInclusive, maxExclusive);
        Calls.Add((minInclusive, maxExclusive, v));
        return v;
    }
}
