using System.Globalization;

namespace Holdout.Runtime;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The publisher's analytics: design events with a value, and progression events.</summary>
public interface IPublisherAnalytics
{
    void TrackDesignEvent(string eventName, float value);
    void TrackProgressionEvent(ProgressionStatus status, string progression, int score);
}

/// <summary>The second analytics service: design events by name only.</summary>
public interface IAnalyticsService
{
    void DesignEvent(string eventName);
}

/// <summary>
/// Desktop analytics: both services append one JSON object per line to a local file (<c>analytics.jsonl</c> in
/// the data folder). Nothing leaves the machine. A failing disk is logged once and never stops the game.
/// </summary>
public sealed class JsonLinesAnalytics : IPublisherAnalytics, IAnalyticsService, IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly object gate = new();
    private readonly Func<DateTime> utcNow;
    private readonly LineAppender file;

    public string FilePath { get; }

    public JsonLinesAnalytics(string path, Func<DateTime> utcNow = null) : this(path, null, utcNow) { }

    /// <summary>With <paramref name="open"/> the lines go to whatever it opens (tests: a disk that fills up).</summary>
    internal JsonLinesAnalytics(string path, Func<Stream> open, Func<DateTime> utcNow)
    {
        FilePath = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        var full = FilePath;
        file = new LineAppender(open ?? (() => DataFile.OpenAppend(full)), e => Log.Error($"[Analytics] could not write {full}: {e.Message}; events are dropped until it can be written again"));
    }

    public static JsonLinesAnalytics OpenDefault() => new(DataFolder.GetFilePath(DefaultFileName));

    public void TrackDesignEvent(string eventName, float value) => Append(new Dictionary<string, object>
    {
        ["time"] = Stamp(),
        ["service"] = "publisher",
        ["type"] = "design",
        ["event"] = eventName ?? "",
        ["value"] = value,
    });

    public void TrackProgressionEvent(ProgressionStatus status, string progression, int score) => Append(new Dictionary<string, object>
    {
        ["time"] = Stamp(),
        ["service"] = "publisher",
        ["type"] = "progression",
        ["status"] = status.ToString(),
        ["progression"] = progression ?? "",
        ["score"] = score,
    });

    public void DesignEvent(string eventName) => Append(new Dictionary<string, object>
    {
        ["time"] = Stamp(),
        ["service"] = "analytics",
        ["type"] = "design",
        ["event"] = eventName ?? "",
    });

    private string Stamp() => utcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    private void Append(Dictionary<string, object> record)
    {
        // Analytics never breaks the game: whatever fails is reported once and the event is dropped.
        try
        {
            var line = Json.Serialize(record);
            lock (gate) file.Append(line);
        }
        catch (Exception e)
        {
            Log.Error($"[Analytics] an event could not be recorded: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }
}

/// <summary>An analytics fake for tests: keeps every event in the order sent.</summary>
public sealed class RecordingAnalytics : IPublisherAnalytics, IAnalyticsService
{
    public readonly List<(string eventName, float value)> DesignEvents = new();
    public readonly List<(ProgressionStatus status, string progression, int score)> ProgressionEvents = new();
    /// <summary>Events sent to the second service (<see cref="IAnalyticsService.DesignEvent"/>).</summary>
    public readonly List<string> ServiceEvents = new();

    public void TrackDesignEvent(string eventName, float value) => DesignEvents.Add((eventName, value));
    public void TrackProgressionEvent(ProgressionStatus status, string progression, int score) => ProgressionEvents.Add((status, progression, score));
    public void DesignEvent(string eventName) => ServiceEvents.Add(eventName);
}
