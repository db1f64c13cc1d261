using System.Collections;
using System.Globalization;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Turns game moments into analytics events: the first launch, each session's start (with the minutes since
/// the last one) and end (with its length), the total playtime every minute, and level progression.
/// Counters live in the preferences.
/// </summary>
public class VantorEventCall : Behaviour, IApplicationQuitHandler
{
    public const string FirstLaunchKey = "first_launch";
    public const string SessionStartedKey = "SessionStarted";
    public const string LastSessionDateKey = "lastSessionDate";
    public const string TotalPlaytimeKey = "totalPlaytime";
    public const int MaxSessions = 100;

    /// <summary>
    /// Sent as the time since the last session when the previous run ended without its quit notification (no
    /// readable time stored): minus one minute, which no real gap can be, so the reports can tell it apart.
    /// </summary>
    public const float UnknownTimeSinceLastSession = -1f;

    /// <summary>Enables the playtime timer and the events of the second analytics service.</summary>
    public bool isArcadeIdle;

    [RuntimeState] public float timeSinceLastSession;
    [RuntimeState] public int sessions;
    [RuntimeState] public DateTime previousDate;
    [RuntimeState] public DateTime nowDate;

    private bool reportedMissing;

    public static VantorEventCall Instance
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            return WorldSlot<VantorEventCall>.HeldOrFound(world, static w => w.FindFirst<VantorEventCall>(includeInactive: true));
        }
    }

    protected override void Awake()
    {
        // The first one of the run stays; a later copy (a scene that brings its own) removes itself.
        if (!WorldSlot<VantorEventCall>.Claim(this)) return;
        gameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        WorldSlot<VantorEventCall>.Release(this);
    }

    protected override void Start()
    {
        nowDate = Time.Now;
        sessions = Prefs.GetInt(SessionStartedKey, 0);
        if (sessions < 0 || sessions > MaxSessions)
        {
            int held = Math.Clamp(sessions, 0, MaxSessions);
            Log.Warning($"[VantorEventCall] the stored session count {sessions} is outside 0 to {MaxSessions}; it is taken as {held}");
            sessions = held;
        }
        if (sessions > 0)
        {
            if (TryReadDate(Prefs.GetString(LastSessionDateKey, ""), out previousDate) && previousDate <= nowDate)
                timeSinceLastSession = (float)((nowDate - previousDate).TotalSeconds / 60.0);
            else
                timeSinceLastSession = UnknownTimeSinceLastSession;
        }
        GameLaunched();
        SessionStarted();
        if (isArcadeIdle) StartCoroutine(PlaytimeTimer());
    }

    private static bool TryReadDate(string text, out DateTime date)
    {
        date = default;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary)) return false;
        try { date = DateTime.FromBinary(binary); return true; }
        catch (ArgumentException) { return false; }
    }

    public void GameLaunched()
    {
        if (Prefs.GetInt(FirstLaunchKey, 0) != 0) return;
        Send(() => Publisher?.TrackDesignEvent("GameLaunched", 0f));
        Prefs.SetInt(FirstLaunchKey, 1);
        Prefs.Save();
    }

    public void SessionStarted()
    {
        if (sessions >= MaxSessions) return;
        sessions++;
        Send(() => Publisher?.TrackDesignEvent("Session:" + sessions + ":Started", timeSinceLastSession));
        Log.Info("Sessions are: " + sessions + " and time since last session is: " + Text(timeSinceLastSession));
        Prefs.SetInt(SessionStartedKey, sessions);
        Prefs.Save();
        Log.Info("sessions: " + sessions);
    }

    private IEnumerator PlaytimeTimer()
    {
        float total = Prefs.GetFloat(TotalPlaytimeKey, 0f);
        if (!float.IsFinite(total) || total < 0f)
        {
            Log.Warning($"[VantorEventCall] the stored playtime {Text(total)} is no number of seconds; counting from 0");
            total = 0f;
        }
        float noted = Time.realtimeSinceStartup;
        var minute = new WaitForSecondsRealtime(60f);
        while (true)
        {
            yield return minute;
            float now = Time.realtimeSinceStartup;
            total += now - noted;
            noted = now;
            Prefs.SetFloat(TotalPlaytimeKey, total);
            PlaytimeReached(total);
        }
    }

    public void PlaytimeReached(float Playtime)
    {
        if (!isArcadeIdle) return;
        // Seven significant digits, always as a plain decimal (past about 116 days "G7" alone would switch to an exponent).
        var seconds = Playtime.ToString("G7", CultureInfo.InvariantCulture);
        if (decimal.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var plain))
            seconds = plain.ToString(CultureInfo.InvariantCulture);
        Send(() => Service?.DesignEvent("PlaytimeReached:" + seconds));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Playtime Reached: {0} seconds", seconds));
    }

    public void LevelStarted(int levelID) => Progression(ProgressionStatus.Start, levelID, "Level started: ");
    public void LevelCompleted(int levelID) => Progression(ProgressionStatus.Complete, levelID, "Level Completed: ");
    public void LevelFailed(int levelID) => Progression(ProgressionStatus.Fail, levelID, "Level Failed: ");

    private void Progression(ProgressionStatus status, int levelID, string line)
    {
        int n = levelID + 1;
        Send(() => Publisher?.TrackProgressionEvent(status, "Level " + n, 0));
        Log.Info(line + n);
    }

    public void LevelReached(string LevelID)
    {
        if (!isArcadeIdle) return;
        Send(() => Service?.DesignEvent("LevelReached:" + LevelID));
        Log.Info("Level Reached: " + LevelID);
    }

    public void SessionPlayed()
    {
        float seconds = Time.realtimeSinceStartup;
        Send(() => Publisher?.TrackDesignEvent("Session:" + sessions + ":Played", seconds));
        Log.Info("Session Time: " + Text(seconds));
    }

    void IApplicationQuitHandler.OnApplicationQuit()
    {
        nowDate = Time.Now;
        Prefs.SetString(LastSessionDateKey, nowDate.ToBinary().ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        SessionPlayed();
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private bool sendFailing;

    /// <summary>
    /// Hands one event to a service. Analytics never breaks the game: a service that throws loses that event,
    /// is reported once until it works again, and the caller (a tutorial step, the player) goes on.
    /// </summary>
    private void Send(Action send)
    {
        try
        {
            send();
            sendFailing = false;
        }
        catch (Exception e)
        {
            if (!sendFailing) Log.Error($"[VantorEventCall] an analytics service failed: {e.Message}; the event is dropped");
            sendFailing = true;
        }
    }

    private IPublisherAnalytics Publisher => Resolve<IPublisherAnalytics>();
    private IAnalyticsService Service => Resolve<IAnalyticsService>();

    private T Resolve<T>() where T : class
    {
        var s = World?.Services.Get<T>();
        if (s == null && !reportedMissing)
        {
            reportedMissing = true;
            Log.Error($"[VantorEventCall] the world has no {typeof(T).Name}; analytics events are dropped");
        }
        return s;
    }
}
