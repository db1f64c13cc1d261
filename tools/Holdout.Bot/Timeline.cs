using System.Globalization;

namespace Holdout.Bot;

/// <summary>One line of the timeline: when (seconds of play since the first start), what kind, what happened.</summary>
public sealed record TimelineEntry(double Seconds, string Kind, string Text)
{
    public override string ToString() => $"{Timeline.Clock(Seconds)}  {Kind,-9} {Text}";
}

/// <summary>The run as it happened, written out line by line as it goes and kept for the summary and the tests.</summary>
public sealed class Timeline
{
    public readonly List<TimelineEntry> Entries = new();
    private readonly TextWriter output;

    public Timeline(TextWriter output) => this.output = output;

    public void Add(double seconds, string kind, string text)
    {
        var e = new TimelineEntry(seconds, kind, text);
        Entries.Add(e);
        output?.WriteLine(e.ToString());
        output?.Flush();
    }

    public IEnumerable<TimelineEntry> OfKind(string kind) => Entries.Where(e => e.Kind == kind);

    public TimelineEntry First(string kind, string startsWith = "")
        => Entries.FirstOrDefault(e => e.Kind == kind && e.Text.StartsWith(startsWith, StringComparison.Ordinal));

    /// <summary>Minutes and seconds of play: "m:ss.s".</summary>
    public static string Clock(double seconds)
    {
        int m = (int)(seconds / 60);
        double s = seconds - m * 60;
        return $"{m,3}:{s.ToString("00.0", CultureInfo.InvariantCulture)}";
    }
}
