namespace Floorcraft.Tests.Tour;

/// <summary>Lines of figures handed on to the test's output as they are added; the last stays at hand for an assertion's message.</summary>
public sealed class ReportedLines(Action<string> report)
{
    private string last = "";

    public string this[Index i] => i.Equals(^1) ? last : throw new ArgumentOutOfRangeException(nameof(i));

    public void Add(string line)
    {
        last = line;
        report(line);
    }
}
