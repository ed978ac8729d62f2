using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Game.App;

/// <summary>One scheduled reminder as the game describes it.</summary>
public sealed class ContentNotification
{
    public string id = "";
    public string title = "";
    public string content = "";
    public bool isRepeat;
    public int time_hours;
    public int time_minutes;
    public int time_seconds;

    /// <summary>The first fire time, on the player's local clock.</summary>
    public DateTime timePushAndroid;

    public TimeSpan intervalTime;
}

/// <summary>
/// The daily reminder, made afresh at every quit: one of six texts at a random evening hour of
/// today, repeating daily, on the channel "daily_notify" (deleted and registered again first, so
/// exactly one reminder is pending afterwards).
/// </summary>
public sealed class NotificationMgr
{
    public const string ChannelId = "daily_notify";
    public const string Title = "Zentopo";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>The channel importance the platform calls high.</summary>
    public const int ImportanceHigh = 4;

    public const int FirstHour = 18;
    public const int LastHour = 21;

    public static readonly IReadOnlyList<string> Texts =
    [
        "Many Zentopo is waiting for you!",
        "Relax with attractive Zentopo!",
        "Time to relax & twitch your finger!",
        "Antistress with new fidget!",
        "Balance your mood with Zentopo!",
        "Time to relax with Zentopo!!!",
    ];

    public readonly Dictionary<string, ContentNotification> listnotifies = new();

    public NotificationMgr(ILocalNotifications notifications, GameRandom random, DateTime localNow)
    {
        string text = Texts[random.Range(0, Texts.Count)];
        int hour = random.Range(FirstHour, LastHour + 1);
        var record = new ContentNotification
        {
            id = ChannelId,
            title = Title,
            content = text,
            isRepeat = true,
            time_hours = hour,
            time_minutes = 0,
            time_seconds = 0,
            timePushAndroid = localNow.Date.AddHours(hour),
            intervalTime = TimeSpan.FromDays(1),
        };
        listnotifies[record.id] = record;

        notifications.DeleteChannel(ChannelId);
        notifications.CreateChannel(ChannelId, "", "", ImportanceHigh);
        notifications.Schedule(new ScheduledNotification(0, ChannelId, record.title, record.content, SmallIcon, LargeIcon, record.timePushAndroid, record.intervalTime));
    }
}
