namespace Holdout.Runtime;

/// <summary>Fills a world's services with the desktop implementations, or with recording fakes for tests.</summary>
public static class PlatformServices
{
    /// <summary>Preferences, haptics pulse and analytics file in <see cref="DataFolder"/>; silence until the window opens its audio.</summary>
    public static void InstallDesktop(Services services)
    {
        services.Set<IPreferenceStore>(FilePreferenceStore.OpenDefault());
        services.Set<IHapticsPlugin>(new PulseHaptics());
        var aside = DataFolder.SetAsideIfNotRegular(JsonLinesAnalytics.DefaultFileName, out var found);
        if (found != DataFileKind.Missing)
            Log.Warning(aside != null
                ? $"[Analytics] {JsonLinesAnalytics.DefaultFileName} was {DataFile.Describe(found)}; it was moved aside as {aside}"
                : $"[Analytics] {JsonLinesAnalytics.DefaultFileName} is {DataFile.Describe(found)}; no events are written through it");
        // The window swaps in its audio device once it has opened one; until then, and without one, silence.
        services.Set<ISoundService>(new SilentSound());
        var analytics = JsonLinesAnalytics.OpenDefault();
        services.Set<IPublisherAnalytics>(analytics);
        services.Set<IAnalyticsService>(analytics);
    }

    /// <summary>Memory preferences and recording fakes (sound too: <c>services.Get&lt;ISoundService&gt;()</c>); returns the haptics and analytics fakes.</summary>
    public static (RecordingHaptics haptics, RecordingAnalytics analytics) InstallRecording(Services services)
    {
        var haptics = new RecordingHaptics();
        var analytics = new RecordingAnalytics();
        services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        services.Set<IHapticsPlugin>(haptics);
        services.Set<IPublisherAnalytics>(analytics);
        services.Set<IAnalyticsService>(analytics);
        services.Set<ISoundService>(new RecordingSound());
        return (haptics, analytics);
    }
}
